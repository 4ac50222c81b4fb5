/*
 * Checks how Singleton creates, finds, loses and renews its instance, using Registry as the sample
 * class. State outlives a single read of Instance: destroying the object in use blocks later reads
 * in the same run, and starting a new host clears that block.
 */
using Tollmark.Utilities;

namespace Tollmark.Tests.Utilities;

public sealed class SingletonTests : HostTest
{
    public sealed class Registry : Singleton<Registry>
    {
    }

    /// <summary>
    /// Holds the full class name with its namespace, unlike the object's name, and is matched
    /// against the log word for word.
    /// </summary>
    private const string Warning = "[Singleton] Instance 'Tollmark.Tests.Utilities.SingletonTests+Registry' already destroyed. Returning null.";

    [Fact]
    public void Instance_creates_one_surviving_object_named_after_the_class_and_reuses_it()
    {
        var first = Registry.Instance;
        var second = Registry.Instance;

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal("SingletonTests+Registry", first.SceneObject.Name);
        Assert.True(first.SceneObject.SurvivesSceneLoads);
        Assert.Single(Host.Runtime.Scenes.FindObjectsOfType<Registry>());
    }

    [Fact]
    public void Instance_takes_an_object_already_in_the_scene()
    {
        var authored = new SceneObject("Authored").AddScript<Registry>();

        Assert.Same(authored, Registry.Instance);
    }

    [Fact]
    public void After_the_instance_is_destroyed_it_returns_null_with_a_warning_for_the_rest_of_the_run()
    {
        var instance = Registry.Instance!;
        SceneObject.Destroy(instance.SceneObject);
        // Completes the destruction before Instance is read again.
        Host.RunFrame();

        Assert.Null(Registry.Instance);
        Assert.Null(Registry.Instance);
        // Two reads give two warnings, so the message is repeated and not limited to the first
        // read.
        Assert.Equal(2, Count(LogLevel.Warning, Warning));
        Assert.Empty(Host.Runtime.Scenes.FindObjectsOfType<Registry>());
    }

    [Fact]
    public void A_destroyed_duplicate_does_not_end_the_live_instance()
    {
        var instance = Registry.Instance!;
        // Added while another instance is in use, so its destruction must not be taken for the end
        // of that one.
        var duplicate = new SceneObject("Duplicate").AddScript<Registry>();
        SceneObject.Destroy(duplicate.SceneObject);
        Host.RunFrame();

        Assert.Same(instance, Registry.Instance);
    }

    [Fact]
    public void Quitting_ends_the_instance_and_the_next_run_starts_afresh()
    {
        var first = Registry.Instance!;
        Host.Runtime.Dispose();
        Assert.True(Registry.IsShuttingDown);

        // The first runtime is disposed before this host starts, and the new start must undo the
        // shutdown state for Instance to create an object again.
        using var next = new HeadlessHost();
        var fresh = Registry.Instance;
        Assert.NotNull(fresh);
        Assert.NotSame(first, fresh);
    }
}
