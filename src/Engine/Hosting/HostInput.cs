using Engine.Input;

namespace Engine.Hosting;

public static class HostInput
{
    /// <summary>The headless run's input simulator, installed as its input source on first use.</summary>
    public static InputSimulator Input(this HeadlessHost host)
    {
        var system = host.Runtime.GetService<InputSystem>();
        if (system.Source is InputSimulator existing) return existing;
        var simulator = new InputSimulator();
        system.Source = simulator;
        return simulator;
    }
}
