/*
 * Checks when waits on catalogued systems end, and what cataloguing and switching by tag do, on a
 * headless host driven frame by frame. A test creates systems with Single, asks Systems or the
 * container for a task, then has FrameOfCompletion run the host and compares the frame it stopped
 * on. Delays come from the static Frames fields of ESSlow and SFast, so tests that depend on a
 * delay set it before creating the system.
 */
using Tollmark.Core.ECS;

namespace Tollmark.Tests.ECS;

public sealed class SystemsContainerTests : HostTest
{
    /// <summary>Runs frames until the task ends; returns the frame it ended on.</summary>
    private int FrameOfCompletion(Task task)
    {
        // Returns the run's frame number, not a duration, so successive calls in one test must go
        // from the earliest wait to the latest.
        Host.RunUntil(() => task.IsCompleted, 2f);
        Assert.True(task.IsCompletedSuccessfully);
        return Time.FrameCount;
    }

    [Fact]
    public void With_no_systems_the_wait_for_all_completes_after_one_frame()
    {
        var all = Systems.AllSystemsInitialization();
        // Even with nothing to wait for, the task is still pending when returned and needs one
        // frame.
        Assert.False(all.IsCompleted);
        Assert.Equal(1, FrameOfCompletion(all));
    }

    [Fact]
    public void With_one_system_the_wait_ends_when_it_has_initialised()
    {
        ESSlow.Frames = 3;
        Single<ESSlow>();
        Assert.Equal(3, FrameOfCompletion(Systems.AllSystemsInitialization()));
    }

    [Fact]
    public void With_two_systems_the_wait_ends_when_the_last_of_them_has_initialised()
    {
        ESSlow.Frames = 2;
        SFast.Frames = 4;
        Single<ESSlow>();
        Single<SFast>();
        // Both delays run side by side, so the wait takes max(2, 4) = 4 frames, not 6.
        Assert.Equal(4, FrameOfCompletion(Systems.AllSystemsInitialization()));
    }

    [Fact]
    public void When_the_second_system_initialises_first_the_wait_ends_as_soon_as_the_first_has_too()
    {
        ESSlow.Frames = 4;
        SFast.Frames = 1;
        Single<ESSlow>();
        Single<SFast>();
        // The second system is long done when the first ends at frame 4, and adds no further
        // frame.
        Assert.Equal(4, FrameOfCompletion(Systems.AllSystemsInitialization()));
    }

    [Fact]
    public void A_wait_held_by_a_disabled_system_names_it_after_ten_seconds_and_goes_on_once_it_initialises()
    {
        SFast.Frames = 1;
        Single<SPlain>();
        var fast = Single<SFast>();
        // Disabled before its one-frame delay can end, so SFast stays uninitialised; SPlain does
        // not, and must be absent from the warning.
        fast.Enabled = false;

        var all = Systems.AllSystemsInitialization();
        Host.RunUntil(() => Time.RealtimeSinceStartup >= 10.1f, 11f);

        Assert.False(all.IsCompleted);
        Assert.Equal(["[SystemsContainer]: Still waiting for systems to initialise after 10 s: Tollmark.Tests.ECS.SFast (disabled)"], Messages(LogLevel.Warning));
        // The warning does not end the wait: enabling restarts the initialisation and the same
        // task then completes.
        fast.Enabled = true;
        Host.RunUntil(all, 1f);
    }

    [Fact]
    public void Tag_waits_only_wait_for_systems_carrying_the_tag()
    {
        ESSlow.Frames = 5;
        SFast.Frames = 2;
        Single<ESSlow>();
        Single<SFast>();
        var container = SystemsContainer.Instance!;

        var nobody = container.SystemsWithTagInitializationAwaiter("menu");
        // Both ESSlow and SFast carry this tag, so the wait lasts max(5, 2) = 5 frames, while
        // "menu" matches nothing and ends after one.
        var gameplay = container.SystemsWithTagInitializationAwaiter("gameplay");

        Assert.Equal(1, FrameOfCompletion(nobody));
        Assert.Equal(5, FrameOfCompletion(gameplay));
    }

    [Fact]
    public void The_wait_for_one_class_ends_with_its_initialisation_or_reports_a_class_never_catalogued()
    {
        SFast.Frames = 2;
        var container = SystemsContainer.Instance!;
        var fast = container.SystemInitializationAwaiter<SFast>();
        var missing = container.SystemInitializationAwaiter<SPlain>();
        // Added after both waits were requested but in the same frame, which is early enough for
        // the wait on SFast to find it.
        Single<SFast>();

        Assert.Equal(1, FrameOfCompletion(missing));
        Assert.Equal(["System Tollmark.Tests.ECS.SPlain is not cataloged."], Errors);
        Assert.Equal(2, FrameOfCompletion(fast));
    }

    [Fact]
    public void Switching_by_tag_touches_only_the_tagged_systems_and_an_unknown_tag_nothing()
    {
        var slow = Single<ESSlow>();
        var fast = Single<SFast>();
        var plain = Single<SPlain>();
        var container = SystemsContainer.Instance!;

        container.EnableSystemsWithTag("nobody");
        container.DisableSystemsWithTag("nobody");
        Assert.True(slow.Enabled && fast.Enabled && plain.Enabled);

        container.DisableSystemsWithTag("slow");
        Assert.Equal((false, true, true), (slow.Enabled, fast.Enabled, plain.Enabled));
        // A catalogued system that is switched off also gives false, so false alone does not mean
        // the class is missing.
        Assert.False(container.CheckIfSystemEnabled(typeof(ESSlow)));

        // Everything goes off first, so the next step shows that "gameplay" turns on its two
        // carriers and leaves the untagged SPlain off.
        container.DisableAllRegisteredSystems();
        Assert.False(slow.Enabled || fast.Enabled || plain.Enabled);

        container.EnableSystemsWithTag("gameplay");
        Assert.Equal((true, true, false), (slow.Enabled, fast.Enabled, plain.Enabled));

        container.EnableAllRegisteredSystems();
        Assert.True(plain.Enabled);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void CheckIfSystemEnabled_is_false_for_a_class_not_catalogued(bool add, bool expected)
    {
        if (add) Single<SPlain>();
        var container = SystemsContainer.Instance!;
        Assert.Equal(expected, container.CheckIfSystemEnabled(typeof(SPlain)));
        Assert.Equal(expected, container.CheckIfSystemCataloged(typeof(SPlain)));
    }

    [Fact]
    public void A_second_system_of_a_class_is_reported_and_its_removal_keeps_the_first_catalogued()
    {
        var first = Single<SPlain>();
        var second = new SceneObject("Another").AddScript<SPlain>();

        Assert.Equal(["[SystemsContainer]: Couldn't add system to catalog Tollmark.Tests.ECS.SPlain -> Another! Another instance of this system is already added."], Errors);
        Host.RunFrame();
        // The rejected instance stays out of the catalogue but still gets its updates.
        Assert.Equal(1, second.Updates);

        // The entry belongs to the first instance, so removing the second must not clear it; only
        // the first one's removal does.
        SceneObject.Destroy(second.SceneObject);
        Host.RunFrame();
        Assert.True(SystemsContainer.Instance!.CheckIfSystemCataloged(typeof(SPlain)));

        SceneObject.Destroy(first.SceneObject);
        Host.RunFrame();
        Assert.False(SystemsContainer.Instance!.CheckIfSystemCataloged(typeof(SPlain)));
    }

    [Fact]
    public void Cataloguing_nothing_is_misuse() =>
        Assert.Equal("system", Assert.Throws<ArgumentNullException>(() => SystemsContainer.Instance!.AddSystemToCatalog(null!, typeof(SPlain))).ParamName);
}
