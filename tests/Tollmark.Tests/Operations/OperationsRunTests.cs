/*
 * Runs the same operation under two hosts in turn: the first holds PlainOperation and logs
 * nothing, while the second, where no script is placed, logs one error, so a registration must end
 * with its host.
 */
namespace Tollmark.Tests.Operations;

public sealed class OperationsRunTests
{
    public sealed class PlainOperation : Core.OperationsCore.OperationBase
    {
    }

    [Fact]
    public void The_registry_belongs_to_one_application_run()
    {
        using (var first = new HeadlessHost())
        {
            var holder = new SceneObject("Operations");
            holder.AddScript<PlainOperation>();
            holder.AddScript<Core.OperationsCore.Operations>();
            Core.OperationsCore.Operations.Run<PlainOperation>();
            Assert.Empty(first.LogCapture.Errors);
        }

        using var second = new HeadlessHost();
        Core.OperationsCore.Operations.Run<PlainOperation>();
        Assert.Single(second.LogCapture.Errors);
    }
}
