/*
 * Checks the text, level and context object that the logging base classes attach to a message.
 * Each test adds a small script to a scene object, logs through it and reads the entries back from
 * Host.LogCapture. Exact comparison of the prefix means that renaming these nested classes changes
 * the expected strings.
 */
using Tollmark.Utilities;

namespace Tollmark.Tests.Utilities;

public sealed class LoggingTests : HostTest
{
    private sealed class MGameLike : MBWithLog
    {
    }

    private sealed class SLike : MBSystemWithLog
    {
    }

    private sealed class Plain : SceneScript
    {
    }

    [Fact]
    public void Script_logs_carry_the_short_class_name_prefix_level_and_object_context()
    {
        var obj = new SceneObject("Player");
        var script = obj.AddScript<MGameLike>();

        script.Log("hello");
        // Passes a number to show that values other than strings are accepted and logged as their
        // text.
        script.LogWarning(42);
        script.LogError("bad");

        var entries = Host.LogCapture.Entries;
        // A nested class's full name is "Namespace.Outer+Inner": the part after the last dot stays.
        const string Prefix = "<b>[LoggingTests+MGameLike]:</b> ";
        Assert.Equal([(LogLevel.Info, Prefix + "hello"), (LogLevel.Warning, Prefix + "42"), (LogLevel.Error, Prefix + "bad")],
            entries.Select(e => (e.Level, e.Message)));
        Assert.All(entries, e => Assert.Same(obj, e.Context));
    }

    [Fact]
    public void Logging_from_a_script_whose_object_was_destroyed_keeps_the_text_and_drops_the_context()
    {
        var obj = new SceneObject("Gone");
        var script = obj.AddScript<MGameLike>();
        SceneObject.Destroy(obj);
        // Lets the destruction take effect before logging; the script reference itself stays
        // usable.
        Host.RunFrame();

        script.LogError("after");

        var entry = Assert.Single(Host.LogCapture.Entries, e => e.Message.EndsWith("after", StringComparison.Ordinal));
        Assert.Equal("<b>[LoggingTests+MGameLike]:</b> after", entry.Message);
        Assert.Null(entry.Context);
    }

    [Fact]
    public void Entity_messages_of_systems_name_the_entity_object_and_point_at_it()
    {
        var system = new SceneObject("Systems").AddScript<SLike>();
        var enemy = new SceneObject("Enemy 3");
        var component = enemy.AddScript<Plain>();

        // The component has no logging of its own. Its object supplies both the second name in the
        // prefix and the context, in place of the system's object.
        system.ELogWarning("lost target", component);

        var entry = Host.LogCapture.Entries.Single();
        Assert.Equal("<b>[LoggingTests+SLike, Enemy 3]:</b> lost target", entry.Message);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Same(enemy, entry.Context);
    }
}
