namespace Kestrow.AppManagers.Sound;

/// <summary>
/// Puts every sound of the game into the run's clip registry under the keys that
/// "sounds.json" names, so the config refers to clips by key like any other asset.
/// </summary>
public static class GameSoundClips
{
    public const string UiClick = "ui_click";
    public const string GrabHum = "grab_hum";
    public const string Pull = "pull";
    public const string ThrowWhoosh = "throw_whoosh";
    public const string HitThud = "hit_thud";
    public const string EnemyHurt = "enemy_hurt";
    public const string BreakableShatter = "breakable_shatter";
    public const string BarrelExplosion = "barrel_explosion";
    public const string WinFanfare = "win_fanfare";
    public const string LossSting = "loss_sting";
    public const string CoinCount = "coin_count";
    public const string MenuMusic = "music_menu";
    public const string GameplayMusic = "music_gameplay";
    public const string KillPunch = "kill_punch";
    public const string Combo2 = "combo_2";
    public const string Combo3 = "combo_3";
    public const string Combo4 = "combo_4";
    public const string Combo5 = "combo_5";
    public const string SlowMotion = "slow_motion";
    public const string TitleStamp = "title_stamp";

    /// <summary>Every key with the synthesiser that makes its clip.</summary>
    public static readonly IReadOnlyList<(string Key, Func<AudioClip> Make)> All =
    [
        (UiClick, SoundSynth.UiClick),
        (GrabHum, SoundSynth.GrabHum),
        (Pull, GameSynth.Pull),
        (ThrowWhoosh, SoundSynth.Whoosh),
        (HitThud, SoundSynth.Thud),
        (EnemyHurt, GameSynth.EnemyHurt),
        (BreakableShatter, SoundSynth.GlassBreak),
        (BarrelExplosion, SoundSynth.Explosion),
        (WinFanfare, GameSynth.WinFanfare),
        (LossSting, GameSynth.LossSting),
        (CoinCount, GameSynth.CoinCount),
        (MenuMusic, GameSynth.MenuMusic),
        (GameplayMusic, GameSynth.GameplayMusic),
        (KillPunch, FeedbackSynth.KillPunch),
        (Combo2, static () => FeedbackSynth.ComboChime(2)),
        (Combo3, static () => FeedbackSynth.ComboChime(3)),
        (Combo4, static () => FeedbackSynth.ComboChime(4)),
        (Combo5, static () => FeedbackSynth.ComboChime(5)),
        (SlowMotion, FeedbackSynth.SlowMotion),
        (TitleStamp, FeedbackSynth.TitleStamp),
    ];

    // Rendering all clips takes a noticeable moment (the music is ten seconds of samples), and
    // the clips are immutable, so one set serves every run of the process. Each is made when
    // first played (the music loops: a few seconds a frame, once the menu has shown), or by
    // RenderNext after the menu has shown: start-up does not wait for them.
    private static readonly Lazy<Dictionary<string, AudioClip>> Made = new(() =>
    {
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var (key, make) in All)
        {
            clips[key] = key switch
            {
                // The loops are long: made a few seconds a frame, their sources wait silently until then.
                MenuMusic => AudioClip.DeferredInSteps(key, GameSynth.MenuMusicInSteps()),
                GameplayMusic => AudioClip.DeferredInSteps(key, GameSynth.GameplayMusicInSteps()),
                _ => AudioClip.Deferred(key, make),
            };
        }

        return clips;
    });

    // The menu's loop is playing (silently) when the menu shows: it is made first.
    private static readonly string[] MadeFirst = [MenuMusic];

    /// <summary>The clip of a key (made once per process, when first played or rendered).</summary>
    public static AudioClip Get(string key) => Made.Value[key];

    /// <summary>
    /// Makes the next clip not made yet (the menu's loop first, then in the order of
    /// <see cref="All"/>), or the next step of a loop made in steps; false when every clip is made.
    /// </summary>
    public static bool RenderNext()
    {
        foreach (var key in MadeFirst)
            if (Step(Get(key))) return true;
        foreach (var (key, _) in All)
            if (Step(Get(key))) return true;
        return false;
    }

    private static bool Step(AudioClip clip)
    {
        if (clip.IsRendered) return false;
        clip.RenderStep();
        return true;
    }

    /// <summary>Adds every clip to <paramref name="registry"/> that is not registered yet.</summary>
    public static void RegisterAll(Registry<AudioClip> registry)
    {
        foreach (var (key, _) in All)
            if (!registry.Contains(key)) registry.Add(key, Get(key));
    }
}
