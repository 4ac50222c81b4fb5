/*
 * Checks that a Rig built from a scene hierarchy finds bones by full path or by a unique name, and
 * gives a negative index when the name is missing or shared.
 */
namespace Engine.Tests.Animation;

public sealed class RigTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("Body", "Body")]
    [InlineData("Body/Arm.L/Hand", "Body/Arm.L/Hand")]
    [InlineData("Arm.L", "Body/Arm.L")]
    [InlineData("Hand", null)]
    [InlineData("Body/Leg", null)]
    public void Bones_are_found_by_path_or_by_a_name_only_one_bone_has(string query, string? expectedPath)
    {
        var root = new SceneObject("root");
        var body = new SceneObject("Body", root.Transform);
        var left = new SceneObject("Arm.L", body.Transform);
        var right = new SceneObject("Arm.R", body.Transform);
        _ = new SceneObject("Hand", left.Transform);
        _ = new SceneObject("Hand", right.Transform);

        var rig = Rig.FromHierarchy(root.Transform);

        Assert.Equal(5, rig.Count);
        // The root is left out, and the order is depth first with parents before children,
        // although both hands were created after both arms.
        Assert.Equal(["Body", "Body/Arm.L", "Body/Arm.L/Hand", "Body/Arm.R", "Body/Arm.R/Hand"], Enumerable.Range(0, rig.Count).Select(rig.GetPath));
        var i = rig.IndexOf(query);
        Assert.Equal(expectedPath, i >= 0 ? rig.GetPath(i) : null);
    }
}
