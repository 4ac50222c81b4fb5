/*
 * Checks which transitions a controller takes by itself as parameters, triggers and exit times
 * change. Tests set parameters on the fixture's animator, run frames so that conditions are
 * evaluated, and use Playing to name the state the animator is in or heading for. Locomotion
 * supplies the shared state graph, while tests of a single rule build a smaller one. The host
 * belongs to one test and ends with it.
 */
namespace Engine.Tests.Animation;

public sealed class AnimatorTransitionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Both speed thresholds are strict, so exactly 0.5 fires neither and the state stays as it is.
    /// Grounded starts true, which holds back the any-state fall. Fall has no transition of its own
    /// leading out, and Hit leaves only through its exit time.
    /// </summary>
    private static AnimatorController Locomotion()
    {
        var c = new AnimatorController("locomotion").AddFloat("speed").AddBool("grounded", true).AddTrigger("hit");
        c.AddState("Idle", AnimatorFixture.Hold("idle", 0f));
        c.AddState("Run", AnimatorFixture.Hold("run", 90f));
        c.AddState("Fall", AnimatorFixture.Hold("fall", -90f));
        c.AddState("Hit", AnimatorFixture.Hold("hit", 45f, length: 0.5f, loop: false));
        c.AddTransition("Idle", "Run", 0.1f).When("speed", AnimatorConditionMode.Greater, 0.5f);
        c.AddTransition("Run", "Idle", 0.1f).When("speed", AnimatorConditionMode.Less, 0.5f);
        c.AddAnyStateTransition("Fall", 0f).When("grounded", AnimatorConditionMode.IfNot);
        c.AddAnyStateTransition("Hit", 0.1f).When("hit", AnimatorConditionMode.If);
        c.AddExitTransition("Hit", "Idle", exitTime: 1f, duration: 0.1f);
        return c;
    }

    /// <summary>
    /// During a fade the destination counts as playing, so a transition shows here on the frame it
    /// starts. An info without a state gives an empty string, which matches no expected name.
    /// </summary>
    private string Playing(AnimatorFixture f)
    {
        var info = f.Animator.IsInTransition(0) ? f.Animator.GetNextStateInfo(0) : f.Animator.GetCurrentStateInfo(0);
        return info.State?.Name ?? "";
    }

    [Theory]
    [InlineData(0f, "Idle")]
    [InlineData(0.5f, "Idle")]
    [InlineData(0.51f, "Run")]
    [InlineData(3f, "Run")]
    public void A_float_condition_decides_when_the_state_changes(float speed, string expected)
    {
        var f = new AnimatorFixture(Locomotion());
        _host.RunFrame();
        f.Animator.SetFloat("speed", speed);
        // Ten frames are about 0.17 s, enough for the 0.1 s fade to start and finish, so the end
        // of the transition can be checked too.
        _host.RunFrames(10);
        Assert.Equal(expected, Playing(f));
        Assert.False(f.Animator.IsInTransition(0));

        // And back once the speed drops below the threshold again.
        f.Animator.SetFloat("speed", 0.2f);
        _host.RunFrames(10);
        Assert.Equal("Idle", Playing(f));
        Assert.Equal(0f, f.ArmYaw, 2);
    }

    [Fact]
    public void A_trigger_starts_one_transition_and_is_consumed_by_it()
    {
        var f = new AnimatorFixture(Locomotion());
        _host.RunFrame();
        f.Animator.SetTrigger("hit");
        Assert.True(f.Animator.GetBool("hit"));
        // The trigger still reads true after SetTrigger; it is cleared in the frame that starts
        // the transition, not when it is raised.
        _host.RunFrame();
        Assert.Equal("Hit", Playing(f));
        Assert.False(f.Animator.GetBool("hit"));

        // The hit clip plays out and returns to idle; without a new trigger it does not start again.
        _host.RunFrames(60);
        // One second covers the 0.5 s clip and the 0.1 s fade back to idle, with time left in
        // which a trigger still set would start the hit again.
        Assert.Equal("Idle", Playing(f));
        Assert.False(f.Animator.IsInTransition(0));

        // A trigger raised and reset before the next frame starts nothing.
        f.Animator.SetTrigger("hit");
        f.Animator.ResetTrigger("hit");
        _host.RunFrames(5);
        Assert.Equal("Idle", Playing(f));
    }

    [Fact]
    public void Any_state_transitions_win_over_the_state_own_and_do_not_restart_their_destination()
    {
        var f = new AnimatorFixture(Locomotion());
        _host.RunFrame();
        f.Animator.SetFloat("speed", 2f);
        f.Animator.SetBool("grounded", false);
        _host.RunFrame();

        // Both the run and the fall could start; the any-state fall is checked first.
        Assert.Equal("Fall", Playing(f));
        // The fall has zero duration, so its full pose is on show in the same frame, with no blend
        // from idle.
        Assert.Equal(-90f, f.ArmYaw, 2);
        var timeInFall = f.Animator.GetCurrentStateInfo(0).NormalizedTime;
        _host.RunFrames(5);
        // The grounded condition still holds on these frames, so the any-state transition matches
        // again each time; a restart would keep setting the time back.
        Assert.True(f.Animator.GetCurrentStateInfo(0).NormalizedTime > timeInFall, "the fall kept playing instead of restarting");

        // Being grounded again only stops the condition from matching. With no way out of Fall,
        // the animator stays there even though speed is still 2.
        f.Animator.SetBool("grounded", true);
        _host.RunFrames(3);
        Assert.Equal("Fall", Playing(f));
    }

    [Fact]
    public void An_exit_time_with_a_condition_waits_for_both()
    {
        var c = new AnimatorController("combo").AddBool("again");
        c.AddState("Swing", AnimatorFixture.Hold("swing", 10f, length: 0.5f, loop: false));
        c.AddState("Second", AnimatorFixture.Hold("second", 70f));
        // The exit time is a fraction of the clip: 0.8 × 0.5 s = 0.4 s, reached at frame 24,
        // between the two checks below.
        c.AddTransition("Swing", "Second", 0f, exitTime: 0.8f).When("again", AnimatorConditionMode.If);
        var f = new AnimatorFixture(c);
        f.Animator.SetBool("again", true);

        _host.RunFrames(20); // 0.33 s: before the exit time
        Assert.Equal("Swing", Playing(f));
        _host.RunFrames(10); // 0.5 s: past it
        Assert.Equal("Second", Playing(f));

        // A second animator on the same controller keeps its own parameter values: again was set
        // on the first one only, so this one stays in Swing long after the exit time.
        var g = new AnimatorFixture(c);
        _host.RunFrames(60);
        Assert.Equal("Swing", Playing(g));
    }

    [Fact]
    public void A_transition_with_neither_exit_time_nor_condition_is_never_taken()
    {
        var c = new AnimatorController("bare");
        c.AddState("A", AnimatorFixture.Hold("a", 0f));
        c.AddState("B", AnimatorFixture.Hold("b", 90f));
        c.AddTransition("A", "B");
        var f = new AnimatorFixture(c);
        _host.RunFrames(30);
        Assert.Equal("A", Playing(f));
    }

    [Fact]
    public void Conditions_must_name_a_parameter_of_a_fitting_kind()
    {
        var c = Locomotion();
        var unknown = Assert.Throws<ArgumentException>(() => c.AddTransition("Idle", "Run").When("sped", AnimatorConditionMode.Greater, 1f));
        Assert.Contains("'sped'", unknown.Message, StringComparison.Ordinal);
        // An If test does not fit a float, nor Greater a bool, and a trigger does not accept
        // IfNot. A parameter name is also unique across kinds, so a bool cannot reuse the name of
        // a float.
        Assert.Throws<ArgumentException>(() => c.AddTransition("Idle", "Run").When("speed", AnimatorConditionMode.If));
        Assert.Throws<ArgumentException>(() => c.AddTransition("Idle", "Run").When("grounded", AnimatorConditionMode.Greater, 0f));
        Assert.Throws<ArgumentException>(() => c.AddTransition("Idle", "Run").When("hit", AnimatorConditionMode.IfNot));
        Assert.Throws<ArgumentException>(() => c.AddTransition("Idle", "Nowhere"));
        Assert.Throws<ArgumentException>(() => c.AddBool("speed"));
    }
}
