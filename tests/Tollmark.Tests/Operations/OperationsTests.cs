/*
 * Checks how the static Operations.Run finds an operation script by its class, passes it an
 * argument and returns its task. The constructor puts the operations and the Operations script on
 * one scene object. Each test then calls Run and reads back the Runs members, the returned task or
 * the logged Errors. xUnit builds a new instance for each test, so the recorded runs start empty.
 */
using Tollmark.Core.OperationsCore;

namespace Tollmark.Tests.Operations;

public sealed class OperationsTests : HostTest
{
    public sealed class FinishOperation : OperationBase<bool>
    {
        public readonly List<bool> Runs = [];

        public override Task Run(bool args)
        {
            Runs.Add(args);
            return Task.CompletedTask;
        }
    }

    public sealed class NamedOperation : OperationBase<string>
    {
        /// <summary>
        /// The elements are nullable because a run without an argument passes default(string),
        /// which is null, although the parameter is declared non-null.
        /// </summary>
        public readonly List<string?> Runs = [];

        public override Task Run(string args)
        {
            Runs.Add(args);
            return Task.CompletedTask;
        }
    }

    public sealed class PlainOperation : OperationBase
    {
        public int Runs;

        public override Task Run()
        {
            Runs++;
            return Task.CompletedTask;
        }
    }

    public sealed class SlowOperation : OperationBase
    {
        /// <summary>
        /// The three-frame delay leaves the task open after Run returns, so the test can see it
        /// unfinished before it steps exactly three frames.
        /// </summary>
        public override async Task Run() => await Frames.DelayFrames(3);
    }

    public sealed class FailingOperation : OperationBase
    {
        /// <summary>
        /// Throws before any task exists, so a faulted task at the caller shows that Run turned the
        /// exception into one.
        /// </summary>
        public override Task Run() => throw new InvalidOperationException("step failed");
    }

    public sealed class Unplaced : OperationBase
    {
    }

    private readonly FinishOperation _finish;
    private readonly NamedOperation _named;
    private readonly PlainOperation _plain;

    public OperationsTests()
    {
        var holder = new SceneObject("Operations");
        using (Host.Runtime.Scenes.BeginConstruction())
        {
            _finish = holder.AddScript<FinishOperation>();
            _named = holder.AddScript<NamedOperation>();
            _plain = holder.AddScript<PlainOperation>();
            holder.AddScript<SlowOperation>();
            holder.AddScript<FailingOperation>();
            holder.AddScript<Core.OperationsCore.Operations>();
        }
    }

    /// <summary>
    /// The plus sign is how reflection writes a nested type's full name; {0} takes the nested class
    /// name alone.
    /// </summary>
    private const string Incorrect = "[Operations]: operation Tollmark.Tests.Operations.OperationsTests+{0} called with incorrect arguments";

    /// <summary>
    /// Each row holds the argument, the values expected in Runs and whether an error is expected.
    /// Nothing is converted: 1 and "true" do not become true, and null does not become false, so
    /// those rows leave Runs empty.
    /// </summary>
    public static TheoryData<object?, bool[], bool> FinishArguments() => new()
    {
        { true, [true], false },
        { false, [false], false },
        { 1, [], true },
        { "true", [], true },
        { null, [], true },
    };

    [Theory]
    [MemberData(nameof(FinishArguments))]
    public void A_typed_operation_runs_with_an_argument_of_its_type_and_rejects_anything_else(object? args, bool[] runs, bool rejected)
    {
        var task = Core.OperationsCore.Operations.Run<FinishOperation>(args);

        // A rejected argument still gives a successfully completed task, so the caller can tell a
        // rejection only from the log.
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(runs, _finish.Runs);
        Assert.Equal(rejected ? [string.Format(Incorrect, nameof(FinishOperation))] : [], Errors);
    }

    [Fact]
    public void A_typed_operation_run_without_an_argument_gets_the_default_value()
    {
        Core.OperationsCore.Operations.Run<FinishOperation>();
        Core.OperationsCore.Operations.Run<NamedOperation>();

        Assert.Equal([false], _finish.Runs);
        Assert.Equal([null], _named.Runs);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_null_argument_is_rejected_even_for_a_reference_type()
    {
        // Passing null is not the same as passing nothing: without an argument this operation runs
        // and receives null, but with an explicit null its body is not reached.
        Core.OperationsCore.Operations.Run<NamedOperation>(null);

        Assert.Empty(_named.Runs);
        Assert.Equal([string.Format(Incorrect, nameof(NamedOperation))], Errors);
    }

    [Fact]
    public void An_untyped_operation_ignores_arguments()
    {
        Core.OperationsCore.Operations.Run<PlainOperation>("ignored");
        Core.OperationsCore.Operations.Run<PlainOperation>();

        // Only the plain run reached the body: the argument form of an untyped operation does nothing.
        Assert.Equal(1, _plain.Runs);
        Assert.Empty(Errors);
    }

    [Fact]
    public void An_operation_not_on_the_registry_object_is_reported_and_completes_at_once()
    {
        var task = Core.OperationsCore.Operations.Run<Unplaced>(5);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(["[Operations]: Tollmark.Tests.Operations.OperationsTests+Unplaced operation is not registered"], Errors);
    }

    [Fact]
    public void The_callers_task_ends_with_the_operation_and_carries_its_failure()
    {
        var slow = Core.OperationsCore.Operations.Run<SlowOperation>();
        Assert.False(slow.IsCompleted);
        Host.RunFrames(3);
        Assert.True(slow.IsCompletedSuccessfully);

        var failing = Core.OperationsCore.Operations.Run<FailingOperation>();
        Assert.True(failing.IsFaulted);
        // Task.Exception is an AggregateException, so the exception the operation threw is its
        // InnerException.
        Assert.IsType<InvalidOperationException>(failing.Exception!.InnerException);
    }

    [Fact]
    public void A_second_operation_of_a_class_is_reported_and_the_first_kept()
    {
        var holder = new SceneObject("More operations");
        using (Host.Runtime.Scenes.BeginConstruction())
        {
            holder.AddScript<PlainOperation>();
            holder.AddScript<Core.OperationsCore.Operations>();
        }

        Core.OperationsCore.Operations.Run<PlainOperation>();

        // _plain sits on the constructor's holder, so a count of 1 shows that the earlier
        // registration took the run, not the script added here.
        Assert.Equal(1, _plain.Runs);
        Assert.Equal(["[Operations]: Tollmark.Tests.Operations.OperationsTests+PlainOperation operation is registered twice; the first one is kept"], Errors);
    }
}
