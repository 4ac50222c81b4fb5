/*
 * Checks that settled frames create no garbage: music, a one-shot, the dev panel and an
 * interstitial are all running in a headless host before allocation is measured across 300 further
 * frames.
 */
using Engine.Tests.DevPanel;

namespace Engine.Tests.Platform;

public sealed class ServiceFrameAllocationTests
{
    [Fact]
    public void Frames_with_music_an_open_dev_panel_and_an_advert_on_screen_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var source = new SceneObject("music").AddScript<AudioSource>();
        source.Clip = SoundSynth.GrabHum();
        source.Loop = true;
        source.Play();
        source.PlayOneShot(SoundSynth.Explosion());
        Engine.DevPanel.DevPanel.Current.SetOptions(new TestOptions());
        Engine.DevPanel.DevPanel.Current.Open();
        var ads = AdNetwork.Current;
        ads.SetSdkKey("key");
        ads.InitializeSdk();
        host.RunFrames(30);
        ads.LoadInterstitial("unit");
        host.RunFrames(60);
        ads.ShowInterstitial("unit");
        host.RunFrames(60);
        Assert.NotNull(ads.Showing);

        // The counter covers this thread only, and whatever allocates on first use must already
        // have run, so the set-up and its frames have to stay above this reading.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"300 frames allocated {allocated} bytes");
    }
}
