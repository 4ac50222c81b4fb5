/*
 * Plays the first level of the whole game and checks the feedback for a grab, a throw, a barrel
 * blast and the connection check. The constructor gives each test its own game: it launches on a
 * temporary data directory, waits for the menu, starts a round, switches off each enemy's chase
 * and lets a second pass. A test then fires the aim's signals or calls the barrel system, steps
 * frames so the systems can react, and reads the sound manager's counters, its loop source, the
 * glow list or the analytics file. Managers are looked up in the running game, so they can be used
 * only between launch and Dispose.
 */
using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.Configs;
using Kestrow.Systems;
using Kestrow.Templates;
using Kestrow.Tests.AppCore;
using Tollmark.Core.ManagersCore;
using Tollmark.Modules.Network;

namespace Kestrow.Tests.Services;

/// <summary>The sounds and glow of play in the whole game, headless: a round of the first level.</summary>
public sealed class PlayFeedbackTests : IDisposable
{
    private readonly TempDir _dir = new("feedback");
    private readonly GameRun _run;

    public PlayFeedbackTests()
    {
        _run = GameRun.Launch(_dir.File("data"));
        _run.RunUntilMenu();
        _run.Await(_run.Game.LaunchRound());
        // Held back, so no chase ends the round while a test holds or throws.
        _run.Host.RunFrames(2);
        foreach (var chase in Scenes.FindObjectsOfType<CEnemyMovement>()) chase.Disable();
        _run.RunSeconds(1f);
    }

    public void Dispose()
    {
        // The run ends before its directory is removed, because the game was launched on a path
        // inside it.
        _run.Dispose();
        _dir.Dispose();
    }

    private static MSound Sound => Managers.Resolve<MSound>()!;

    /// <summary>
    /// Enemies and barrels can be grabbed too, so both are filtered out to leave a plain body.
    /// First throws when the level has none, which fails the test instead of passing it on nothing.
    /// </summary>
    private static CGravitatable Crate() => Scenes.FindObjectsOfType<CGravitatable>().First(g => g.SceneObject.GetScript<CEnemy>() == null && g.SceneObject.GetScript<CExplosionBarrel>() == null);

    [Fact]
    public void A_grab_pulls_hums_and_glows_and_the_throw_stops_the_hum_whooshes_thuds_and_the_glow_fades()
    {
        var aim = Managers.Resolve<MPlayerAim>()!;
        var crate = Crate();
        var hum = Sound.SoundsConfig!.Sounds[SoundTypes.GrabHum].Clip;

        aim.Grab.Fire(crate);
        _run.Host.RunFrame();
        Assert.Equal(1, Sound.PlayedCount(SoundTypes.Pull));
        Assert.True(Sound.LoopSource!.IsPlaying);
        Assert.Same(hum, Sound.LoopSource.Clip);
        var glow = ESGravitatableFeedback.GlowOf(crate);
        Assert.True(glow is { Enabled: true });
        Assert.Contains(glow, Glowing.All);

        _run.RunSeconds(1f);
        // A second into the hold the hum must still sound, so it is tied to the hold and is not a
        // one-shot.
        Assert.True(Sound.LoopSource.IsPlaying);
        // Down into the lane ahead, so it lands within the test.
        aim.Throw.Fire(Vector3.Normalize(new Vector3(0f, -1f, -0.4f)));
        _run.Host.RunFrame();
        Assert.False(Sound.LoopSource.IsPlaying);
        Assert.Equal(1, Sound.PlayedCount(SoundTypes.Throw));
        Assert.True(glow.Enabled, "a thrown body glows on in its flight");

        // The wait comes from the system's own constant, so a changed glow time moves the test
        // with it. The extra 0.2 s is slack for the frame that ends the glow.
        _run.RunSeconds(ESGravitatableFeedback.GlowAfterThrow + 0.2f);
        Assert.False(glow.Enabled);
        Assert.DoesNotContain(glow, Glowing.All);
        // A thud at its first contact (and at an enemy it may strike: that hit's own effect).
        Assert.True(_run.Host.RunUntil(() => Sound.PlayedCount(SoundTypes.Hit) >= 1, 2f), "the thrown crate landed without a thud");
    }

    [Fact]
    public void A_body_that_leaves_the_game_while_held_stops_the_hum()
    {
        var aim = Managers.Resolve<MPlayerAim>()!;
        aim.Grab.Fire(Crate());
        _run.Host.RunFrame();
        Assert.True(Sound.LoopSource!.IsPlaying);
        // The hold ends through ResetGrab and not through Throw, so the hum must stop while the
        // throw count stays at 0.
        aim.ResetGrab.Fire();
        _run.Host.RunFrame();
        Assert.False(Sound.LoopSource.IsPlaying);
        Assert.Equal(0, Sound.PlayedCount(SoundTypes.Throw));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_barrels_blast_is_one_explosion_sound_and_follows_the_sound_switch(bool soundOn, int voices)
    {
        _run.Data.SoundEnabled.Value = soundOn;
        var template = Assets.Registry<ObjectTemplate>().Get(BarrelTemplate.Key);
        // Far from the enemies, so the blast has no victims to cry out.
        var barrel = template.Instantiate(new Vector3(0f, 0f, 400f), Quaternion.Identity).GetScript<CExplosionBarrel>()!;
        _run.Host.RunFrames(2);
        Assert.True(barrel.Entity is { } && Scenes.FindObjectOfType<ESExplosionBarrel>() != null);
        // Voices already playing are counted here and subtracted below. With the sound on, 1 voice
        // before and 2 after give the expected 1; with it off the count must not move.
        var before = AudioSystem.Current.PlayingVoiceCount;
        var blasts = Scenes.FindObjectOfType<ESExplosionBarrel>()!;
        _run.Await(blasts.Detonate(barrel));

        Assert.Equal(voices, AudioSystem.Current.PlayingVoiceCount - before);
        Assert.Equal(voices, Sound.PlayedCount(SoundTypes.BarrelExplosion));
    }

    [Fact]
    public void The_connection_check_of_the_main_scene_probes_only_this_machine_and_feeds_the_advert_events()
    {
        var network = Managers.Resolve<MNetwork>();
        Assert.NotNull(network);
        Assert.Equal(OfflineNetwork.Endpoint, network.Endpoint);
        Assert.True(_run.Host.RunUntil(() => network.Status.CurrentValue == MNetwork.InternetStatus.NotReachable, 20f));

        Managers.Resolve<MAnalytics>()!.TrackAdTryShow("rewarded", "round_reward_x3", false);
        // The reader works on the file, so buffered events have to be written out first.
        AnalyticsService.Current.Flush();
        var ad = AnalyticsReader.ReadEvents(_run.Runtime.DataDirectory).Records.Last(e => e.Event == "video_ads_available");
        // The connection value belongs to the NotReachable status, which is why the test waits for
        // that status before it tracks the event.
        Assert.Equal(0, ad.Parameters["connection"].AsInt);
    }
}
