/*
 * Decodes a whole Ogg Vorbis stream into memory and hands the interleaved floats to AudioClip; the
 * decoder failures it catches become InvalidDataException naming the source.
 */
using NVorbis;

namespace Engine.Audio;

/// <summary>Decodes Ogg Vorbis files to float samples with NVorbis.</summary>
internal static class OggDecoder
{
    public static AudioClip Decode(Stream stream, string name, string where)
    {
        try
        {
            // The stream stays open, since disposing it is left to the caller.
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            var channels = reader.Channels;
            // Only a starting capacity; the list still grows if the reported total is too low.
            var samples = new List<float>(reader.TotalSamples > 0 ? (int)Math.Min(reader.TotalSamples * channels, int.MaxValue / 2) : 4096);
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                for (var i = 0; i < read; i++) samples.Add(Math.Clamp(buffer[i], -1f, 1f));
            // Not among the types filtered below, so it leaves unwrapped.
            if (samples.Count == 0) throw new InvalidDataException($"'{where}': the Ogg Vorbis stream holds no samples.");
            return AudioClip.FromSamples(name, [.. samples], reader.SampleRate, channels);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or EndOfStreamException or NotSupportedException)
        {
            throw new InvalidDataException($"'{where}': it is not a readable Ogg Vorbis file ({e.Message}).", e);
        }
    }
}
