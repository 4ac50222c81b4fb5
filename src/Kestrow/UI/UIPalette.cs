namespace Kestrow.UI;

/// <summary>
/// The screens' colours. Text and icons are white on a dark, half-transparent backing, so they
/// read over every level's sky and ground (bright sand as well as a dark dusk); buttons carry
/// the strongest colours, the rewarded-advert button the most.
/// </summary>
public static class UIPalette
{
    public static readonly Color Text = Color.White;
    public static readonly Color TextShadow = new(0f, 0f, 0f, 0.45f);
    public static readonly Color Backing = new(0.06f, 0.07f, 0.12f, 0.55f);
    public static readonly Color Dim = new(0.04f, 0.05f, 0.1f, 0.72f);
    public static readonly Color MenuTint = new(0.04f, 0.06f, 0.14f, 0.42f);

    public static readonly Color Go = Color.FromBytes(120, 214, 40);
    public static readonly Color GoShadow = Color.FromBytes(70, 150, 20);
    public static readonly Color Reward = Color.FromBytes(255, 176, 32);
    public static readonly Color RewardShadow = Color.FromBytes(205, 112, 10);
    public static readonly Color Retry = Color.FromBytes(60, 156, 255);
    public static readonly Color RetryShadow = Color.FromBytes(30, 100, 200);
    public static readonly Color Round = Color.FromBytes(40, 46, 70, 230);
    public static readonly Color RoundShadow = Color.FromBytes(18, 20, 34, 230);

    public static readonly Color Win = Color.FromBytes(255, 214, 64);
    public static readonly Color Lose = Color.FromBytes(255, 92, 80);
    public static readonly Color Progress = Color.FromBytes(120, 214, 40);
    public static readonly Color ProgressTrack = new(1f, 1f, 1f, 0.22f);
    public static readonly Color AimRing = Color.FromBytes(255, 214, 64);
    public static readonly Color AimMarker = new(1f, 1f, 1f, 0.9f);

    public static readonly Color IconOn = Color.White;
    public static readonly Color IconOff = Color.FromBytes(150, 156, 176, 200);
}
