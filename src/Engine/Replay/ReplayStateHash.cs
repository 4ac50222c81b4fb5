using Engine.Core;

namespace Engine.Replay;

/// <summary>
/// A digest of a run's world: every scene object in scene order with its name, whether it is
/// active, and its local position, rotation and scale, bit for bit. Two runs that played the same
/// game end with the same digest; one body a hair apart changes it.
/// </summary>
public static class ReplayStateHash
{
    public static string Compute(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var objects = new List<SceneObject>();
        runtime.Scenes.CollectObjects(objects);
        var hash = new Fnv();
        hash.Add((uint)objects.Count);
        foreach (var o in objects)
        {
            foreach (var c in o.Name) hash.Add(c);
            hash.Add(o.ActiveSelf ? 1u : 0u);
            var t = o.Transform;
            var p = t.LocalPosition;
            var r = t.LocalRotation;
            var s = t.LocalScale;
            hash.Add(p.X);
            hash.Add(p.Y);
            hash.Add(p.Z);
            hash.Add(r.X);
            hash.Add(r.Y);
            hash.Add(r.Z);
            hash.Add(r.W);
            hash.Add(s.X);
            hash.Add(s.Y);
            hash.Add(s.Z);
        }

        return hash.Value.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>SHA-256 of a file's bytes as 16 hex digits, or "none" when there is no such file.</summary>
    public static string OfFile(string path)
    {
        try
        {
            return OfBytes(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return "none";
        }
    }

    public static string OfBytes(ReadOnlySpan<byte> bytes) =>
        Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes).AsSpan(0, 8));

    private struct Fnv
    {
        private ulong _value;

        public Fnv() => _value = 14695981039346656037UL;

        public readonly ulong Value => _value;

        public void Add(uint v)
        {
            for (var i = 0; i < 4; i++)
            {
                _value ^= (v >> (i * 8)) & 0xFF;
                _value *= 1099511628211UL;
            }
        }

        public void Add(float v) => Add(BitConverter.SingleToUInt32Bits(v));
    }
}
