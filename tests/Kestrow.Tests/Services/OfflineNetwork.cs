using System.Runtime.CompilerServices;
using Kestrow.AppManagers;

namespace Kestrow.Tests.Services;

/// <summary>
/// Keeps the whole test run on this machine: the game's connection check probes a closed
/// loopback port instead of its public page, so every probe ends "not reachable" and nothing
/// is sent out, whichever test builds the main scene or the services.
/// </summary>
internal static class OfflineNetwork
{
    public const string Endpoint = ServiceManagers.OfflineEndpoint;

#pragma warning disable CA2255 // A test assembly's own start-up, before any test builds a scene.
    [ModuleInitializer]
    internal static void KeepProbesLocal() => ServiceManagers.NetworkEndpoint = Endpoint;
#pragma warning restore CA2255
}
