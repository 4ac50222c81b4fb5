namespace Kestrow.Utilities.AnimationCurves;

/// <summary>The named easing curves.</summary>
public enum CurveType
{
    EaseInOut = 0,
    SlowIn = 1,
    FastIn = 2,
}

/// <summary>Authored map from a curve's name to its keys (time, value and optional tangents).</summary>
public sealed class CurvesDictionary : Dictionary<CurveType, List<CurveKey>>
{
}

/// <summary>The easing curves used by the gravity gun's pull, breakable props, transitions and the tutorial.</summary>
public sealed class CurvesConfig : ConfigAsset
{
    public CurvesDictionary CurvePresets { get; set; } = [];

    protected override void Validate(ConfigValidation validation)
    {
        foreach (var (type, keys) in CurvePresets)
        {
            if (keys.Count == 0)
            {
                validation.Error($"$.CurvePresets.{type}", "a curve needs at least one key");
                continue;
            }

            for (var i = 1; i < keys.Count; i++)
            {
                if (keys[i].Time >= keys[i - 1].Time) continue;
                validation.Error($"$.CurvePresets.{type}[{i}].Time", "keys must be in time order");
                break;
            }
        }
    }
}
