using System.Numerics;

namespace Kestrow.UI;

/// <summary>
/// The combo count ("×2", "×3", …) under the round's progress bar: every further kill of the
/// combo punches it in bigger and warmer, and it fades once the combo has run out. Real time.
/// </summary>
public sealed class UIComboLabel : SceneScript
{
    private static readonly Color[] Colors =
    [
        Color.FromBytes(255, 236, 120),
        Color.FromBytes(255, 196, 60),
        Color.FromBytes(255, 140, 40),
        Color.FromBytes(255, 84, 64),
    ];

    private float _age = float.PositiveInfinity;
    private int _combo;

    public Text? Label { get; set; }

    public Text? Shadow { get; set; }

    /// <summary>Seconds the label stays after the last kill of the combo (it then fades over a fifth of a second).</summary>
    public float Hold { get; set; } = 1f;

    /// <summary>The combo shown, 0 when none.</summary>
    public int Combo => IsShowing ? _combo : 0;

    public bool IsShowing => _age < Hold + 0.2f;

    /// <summary>Shows a combo of <paramref name="combo"/> (2 and up).</summary>
    public void Show(int combo)
    {
        if (Label == null || combo < 2) return;
        _combo = combo;
        _age = 0f;
        var text = UIText.Combo(combo);
        Label.Value = text;
        if (Shadow != null) Shadow.Value = text;
        SceneObject.SetActive(true);
        Apply();
    }

    public void Clear()
    {
        _age = float.PositiveInfinity;
        Apply();
    }

    protected override void OnUpdate()
    {
        if (float.IsPositiveInfinity(_age)) return;
        _age += Time.UnscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (Label == null) return;
        var visible = IsShowing;
        Label.Enabled = visible;
        if (Shadow != null) Shadow.Enabled = visible;
        if (!visible) return;
        // Bigger for a longer combo; in with an overshoot over the first quarter second.
        var size = 1f + 0.12f * Math.Min(_combo - 2, 4);
        var u = Math.Clamp(_age / 0.25f, 0f, 1f);
        var punch = size * (1f + 0.6f * (1f - u) * (1f - u) - 0.1f * MathF.Sin(u * MathF.PI));
        Transform.LocalScale = new Vector3(punch, punch, 1f);
        var alpha = _age <= Hold ? 1f : Math.Clamp(1f - (_age - Hold) / 0.2f, 0f, 1f);
        Label.Color = Colors[Math.Min(_combo - 2, Colors.Length - 1)].WithAlpha(alpha);
        if (Shadow != null) Shadow.Color = UIPalette.TextShadow.WithAlpha(0.8f * alpha);
    }
}
