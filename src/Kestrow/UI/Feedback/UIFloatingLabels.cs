using System.Numerics;

namespace Kestrow.UI;

/// <summary>
/// Words that pop up where something happened and float away: each grows in with a punch,
/// rises as it eases out, lingers, and fades. A fixed set of labels is made once and reused
/// (the oldest gives way when all are busy); they run on real time, so a hit-stop does not
/// hold them. Positions are in the owner's rectangle, from its lower-left corner.
/// </summary>
public sealed class UIFloatingLabels : SceneScript
{
    private const int Count = 8;
    private readonly Item[] _items = new Item[Count];

    /// <summary>Seconds a label lives.</summary>
    public float Lifetime { get; set; } = 0.8f;

    /// <summary>Canvas units a label rises over its life.</summary>
    public float Rise { get; set; } = 150f;

    /// <summary>The highest a label may start (its owner's units from the bottom): what lies above is the HUD's.</summary>
    public float MaxY { get; set; } = float.PositiveInfinity;

    /// <summary>Labels on screen now.</summary>
    public int Showing
    {
        get
        {
            var n = 0;
            foreach (var i in _items)
                if (i.Active) n++;
            return n;
        }
    }

    /// <summary>Shows <paramref name="text"/> at <paramref name="at"/> in <paramref name="color"/>, <paramref name="size"/> units tall.</summary>
    public void Show(Vector2 at, string text, Color color, float size)
    {
        var slot = 0;
        var oldest = -1f;
        for (var i = 0; i < Count; i++)
        {
            Ensure(i);
            if (!_items[i].Active) { slot = i; break; }
            if (_items[i].Age > oldest) (oldest, slot) = (_items[i].Age, i);
        }

        // A word that lands on a young one climbs above it (or, under the HUD, goes below it), so
        // two kills side by side both read.
        at.Y = MathF.Min(at.Y, MaxY);
        for (var pass = 0; pass < Count; pass++)
        {
            var moved = false;
            for (var i = 0; i < Count; i++)
            {
                var other = _items[i];
                if (i == slot || !other.Active || other.Age > Lifetime * 0.5f) continue;
                if (MathF.Abs(other.Start.X - at.X) < 260f && MathF.Abs(other.Start.Y - at.Y) < 90f)
                {
                    at.Y = other.Start.Y + 95f <= MaxY ? other.Start.Y + 95f : other.Start.Y - 95f;
                    moved = true;
                }
            }

            if (!moved) break;
        }

        ref var item = ref _items[slot];
        item.Active = true;
        item.Age = 0f;
        item.Start = at;
        item.Color = color;
        item.Text!.Value = text;
        item.Shadow!.Value = text;
        item.Text.FontSize = size;
        item.Shadow.FontSize = size;
        item.Rect!.SceneObject.SetActive(true);
        Apply(ref item);
    }

    /// <summary>Takes every label off the screen.</summary>
    public void Clear()
    {
        for (var i = 0; i < Count; i++)
        {
            if (_items[i].Rect == null) continue;
            _items[i].Active = false;
            _items[i].Rect!.SceneObject.SetActive(false);
        }
    }

    // Every label is made as the words first come on (the panel's first show), so a kill only
    // places a label that exists.
    protected override void OnEnabled()
    {
        for (var i = 0; i < Count; i++) Ensure(i);
    }

    protected override void OnUpdate()
    {
        var dt = Time.UnscaledDeltaTime;
        for (var i = 0; i < Count; i++)
        {
            ref var item = ref _items[i];
            if (!item.Active) continue;
            item.Age += dt;
            if (item.Age >= Lifetime)
            {
                item.Active = false;
                item.Rect!.SceneObject.SetActive(false);
                continue;
            }

            Apply(ref item);
        }
    }

    private void Apply(ref Item item)
    {
        var u = Math.Clamp(item.Age / MathF.Max(0.01f, Lifetime), 0f, 1f);
        var rise = 1f - (1f - u) * (1f - u) * (1f - u);
        item.Rect!.AnchoredPosition = item.Start + new Vector2(0f, Rise * rise);
        // In with a punch over the first fifth, out by fading over the last third.
        var punch = u < 0.2f ? 1.5f - 0.5f * Ease(u / 0.2f) : 1f;
        item.Rect.Transform.LocalScale = new Vector3(punch, punch, 1f);
        var alpha = u < 0.67f ? 1f : 1f - (u - 0.67f) / 0.33f;
        item.Text!.Color = item.Color.WithAlpha(item.Color.A * alpha);
        item.Shadow!.Color = UIPalette.TextShadow.WithAlpha(0.75f * alpha);
    }

    private static float Ease(float x) => 1f - (1f - x) * (1f - x);

    private void Ensure(int i)
    {
        if (_items[i].Rect != null) return;
        var rect = UiObjects.CreateChild(Transform, "Label" + i, Vector2.Zero, Vector2.Zero, new Vector2(700f, 160f));
        var shadow = UILayout.Label(rect.Transform, "Shadow", "", UIFonts.Display, 96f, UIPalette.TextShadow);
        shadow.RectTransform.OffsetMin = new Vector2(5f, -7f);
        shadow.RectTransform.OffsetMax = new Vector2(5f, -7f);
        var text = UILayout.Label(rect.Transform, "Text", "", UIFonts.Display, 96f, Color.White);
        rect.SceneObject.SetActive(false);
        _items[i] = new Item { Rect = rect, Text = text, Shadow = shadow };
    }

    private struct Item
    {
        public RectTransform? Rect;
        public Text? Text;
        public Text? Shadow;
        public bool Active;
        public float Age;
        public Vector2 Start;
        public Color Color;
    }
}
