using Kestrow.Utilities.AnimationCurves;
using Tollmark.Utilities;

namespace Kestrow.Tests.Utilities;

/// <summary>The one set of curve presets: the shipped asset and the built-in stand-ins.</summary>
public sealed class CurvesTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions());

    private List<string> Errors => _host.LogCapture.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    public void Dispose()
    {
        Curves.Reset();
        _host.Dispose();
    }

    // The built-in curves stand in for a broken asset: they must draw what the shipped one does,
    // or a menu or a pull would change its look the day the asset fails to load.
    [Theory]
    [InlineData(CurveType.EaseInOut)]
    [InlineData(CurveType.SlowIn)]
    [InlineData(CurveType.FastIn)]
    public void The_built_in_curves_are_the_shipped_asset(CurveType type)
    {
        var path = Path.Combine(GameInfo.AssetsDirectory, Curves.ConfigPath);
        Assert.True(Assets.TryLoadConfig<CurvesConfig>(path, out var shipped), "the shipped curves asset loads: " + string.Join(" | ", Errors));
        Assert.True(shipped.CurvePresets.TryGetValue(type, out var keys), $"the shipped asset names {type}");
        var asset = new AnimationCurve([.. keys]);
        for (var t = 0f; t <= 1.0001f; t += 0.05f) Assert.Equal(asset.Evaluate(t), Curves.BuiltIn(type).Evaluate(t), 4);
    }

    [Fact]
    public void A_preset_comes_from_the_asset_and_the_built_in_curve_stands_in_where_the_asset_has_none()
    {
        var config = new CurvesConfig();
        config.CurvePresets[CurveType.EaseInOut] = [new(0f, 0f, 0f, 1f), new(1f, 1f, 1f, 0f)];
        Curves.Use(config);

        Assert.Equal(0.25f, Curves.EaseInOut.Evaluate(0.25f), 4);
        Assert.Same(Curves.BuiltIn(CurveType.FastIn), Curves.FastIn);
        Assert.Equal(1f - (0.75f * 0.75f), Curves.FastIn.Evaluate(0.25f), 4);
        _ = Curves.FastIn;
        var errors = Errors.Where(e => e.StartsWith("[Curves]: ", StringComparison.Ordinal)).ToList();
        Assert.Single(errors);
        Assert.Contains("FastIn", errors[0]);
    }

    [Fact]
    public void Every_curve_type_has_a_built_in_curve()
    {
        foreach (var type in Enum.GetValues<CurveType>())
        {
            var curve = Curves.BuiltIn(type);
            Assert.NotSame(Curves.Linear, curve);
            Assert.Equal(0f, curve.Evaluate(0f), 4);
            Assert.Equal(1f, curve.Evaluate(1f), 4);
        }
    }
}
