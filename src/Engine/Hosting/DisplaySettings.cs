using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Core;
using Engine.Storage;

namespace Engine.Hosting;

/// <summary>
/// What a window run keeps between runs for the player's machine, in <c>display.json</c> in the
/// data directory: the render scale the governor settled at (the next run starts there, not at
/// full resolution, so a slow machine does not spend its first seconds stuttering) and the frame
/// rate cap the player chose. A missing file means the defaults; a field that is not a number in
/// range is one warning naming the file and the field, and its default is used.
/// </summary>
public sealed record DisplaySettings
{
    public const string FileName = "display.json";

    /// <summary>The render scale to start from; null: full resolution.</summary>
    public float? RenderScale { get; init; }

    /// <summary>The frame rate cap the player chose (0: none); null: the game's default.</summary>
    public int? Fps { get; init; }

    /// <summary>The highest cap a player can choose.</summary>
    public const int MaxFps = 1000;

    public static string PathIn(string dataDirectory) => Path.Combine(dataDirectory, FileName);

    /// <summary>Reads the settings from <paramref name="dataDirectory"/>; problems go to <paramref name="warn"/>.</summary>
    public static DisplaySettings Load(string dataDirectory, Action<string>? warn = null)
    {
        var path = PathIn(dataDirectory);
        if (!File.Exists(path)) return new DisplaySettings();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                warn?.Invoke($"'{path}' does not hold a JSON object; the display settings start from their defaults.");
                return new DisplaySettings();
            }

            var settings = new DisplaySettings();
            if (doc.RootElement.TryGetProperty("renderScale", out var scale))
            {
                if (scale.ValueKind == JsonValueKind.Number && scale.TryGetSingle(out var s) && s >= Engine.Rendering.RenderScale.Minimum && s <= 1f)
                    settings = settings with { RenderScale = s };
                else
                    warn?.Invoke($"'{path}': renderScale {scale.GetRawText()} is not a share from {Engine.Rendering.RenderScale.Minimum.ToString(CultureInfo.InvariantCulture)} to 1; full resolution is used.");
            }

            if (doc.RootElement.TryGetProperty("fps", out var fps))
            {
                if (fps.ValueKind == JsonValueKind.Number && fps.TryGetInt32(out var f) && f is >= 0 and <= MaxFps)
                    settings = settings with { Fps = f };
                else
                    warn?.Invoke($"'{path}': fps {fps.GetRawText()} is not a whole number from 0 to {MaxFps}; the default cap is used.");
            }

            return settings;
        }
        catch (JsonException e)
        {
            warn?.Invoke($"'{path}' is not valid JSON ({e.Message}); the display settings start from their defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn?.Invoke($"'{path}' cannot be read: {FileProblem.Describe(e, path)}; the display settings start from their defaults.");
        }

        return new DisplaySettings();
    }

    /// <summary>Writes the settings (crash-safe); a failure is one message to <paramref name="warn"/>, never an exception.</summary>
    public void Save(string dataDirectory, Action<string>? warn = null)
    {
        var path = PathIn(dataDirectory);
        try
        {
            var buffer = new MemoryStream();
            using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                if (RenderScale is { } scale) json.WriteNumber("renderScale", MathF.Round(scale * 100f) / 100f);
                if (Fps is { } fps) json.WriteNumber("fps", fps);
                json.WriteEndObject();
            }

            buffer.Write(Encoding.UTF8.GetBytes("\n"));
            AtomicFile.WriteAllBytes(path, buffer.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn?.Invoke($"The display settings could not be saved to '{path}': {FileProblem.Describe(e, path)}.");
        }
    }
}
