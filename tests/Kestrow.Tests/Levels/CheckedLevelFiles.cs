using Kestrow.Desktop;
using Kestrow.Tests.AppCore;

namespace Kestrow.Tests.Levels;

/// <summary>A scratch folder of level files, and <c>kestrow --check-levels</c> run over them.</summary>
internal sealed class CheckedLevelFiles(string purpose) : IDisposable
{
    private readonly TempDir _dir = new(purpose);

    public void Dispose() => _dir.Dispose();

    public (int Code, string Out, string Err) Check(params string[] files)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = KestrowApp.Run(["--check-levels", .. files, "--data-dir", _dir.File("data")], stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>Writes <paramref name="json"/> as NAME.json in the folder and returns its path.</summary>
    public string Write(string name, string json)
    {
        var path = _dir.File(name + ".json");
        File.WriteAllText(path, json);
        return path;
    }
}
