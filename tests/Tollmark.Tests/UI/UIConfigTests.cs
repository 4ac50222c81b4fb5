/*
 * Parses JSON into a UIConfig through a ConfigLoader that resolves template names against the
 * host's asset registries. The constructor registers the templates first, because a name not found
 * there is a load error. The tests then cover the parsed content, the exceptions for bad content,
 * the logged errors for templates lacking the needed script, and a manager started from a loaded
 * configuration.
 */
using Tollmark.Core.UI;

namespace Tollmark.Tests.UI;

/// <summary>The UI configuration read from JSON, and the check of its templates when it loads.</summary>
public sealed class UIConfigTests : UITest
{
    /// <summary>
    /// Static because the scripts that count are made from a template and hold no reference to the
    /// test. The constructor resets it for each test, and xUnit runs the tests of one class one
    /// after another.
    /// </summary>
    private static int _probeCreations;

    private readonly ConfigLoader _loader;

    public UIConfigTests()
    {
        _probeCreations = 0;
        _loader = new ConfigLoader(Host.Runtime.GetService<AssetService>().Registries);
        var templates = Assets.Registry<ObjectTemplate>();
        // "Bare" carries only a counting script, neither a UI entity nor a transition, so it fails
        // the check in both sections of the configuration.
        foreach (var t in new[]
                 {
                     Screen<WindowA>(), Screen<PanelP>(), Screen<ScriptedTransition>(), Screen<SilentTransition>(),
                     new ObjectTemplate("Bare", root => root.AddScript<CountsCreation>()),
                 })
            templates.Add(t.Name, t);
    }

    /// <summary>
    /// The JSON comes from the string; the path is passed along and must show up in the message of
    /// a load error.
    /// </summary>
    private UIConfig Load(string json) => _loader.Parse<UIConfig>(json, "configs/ui.json");

    [Fact]
    public void Entries_name_templates_by_key_and_transitions_keep_their_authored_order()
    {
        // The commas after the last entry and after the last array member's closing brace are
        // deliberate input: the loader must accept trailing commas.
        var config = Load("""
            {
              "UIEntities": [
                { "Template": "WindowA", "LoadAtStartUp": true },
                { "Template": "PanelP", "LoadAtStartUp": false },
                { "Template": null, "LoadAtStartUp": true },
              ],
              "Transitions": { "Zoom": "SilentTransition", "CrossFade": "ScriptedTransition", "Empty": null }
            }
            """);

        Assert.Equal(["WindowA", "PanelP", null], config.UIEntities.Select(e => e.Template?.Name));
        Assert.Equal([true, false, true], config.UIEntities.Select(e => e.LoadAtStartUp));
        // "Zoom" before "CrossFade" is not alphabetical, so sorted keys would fail here.
        Assert.Equal(["Zoom", "CrossFade", "Empty"], config.Transitions.Keys);
        Assert.Equal("ScriptedTransition", config.Transitions["CrossFade"]!.Name);
        Assert.Null(config.Transitions["Empty"]);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The rows cover an unknown template name in either section, a repeated key, which is refused
    /// instead of the last one winning, an array in place of an object, and a field name that does
    /// not exist.
    /// </summary>
    [Theory]
    [InlineData("""{ "UIEntities": [ { "Template": "Nope" } ] }""", "unknown reference")]
    [InlineData("""{ "Transitions": { "CrossFade": "Nope" } }""", "unknown reference")]
    [InlineData("""{ "Transitions": { "A": "ScriptedTransition", "A": "SilentTransition" } }""", "listed twice")]
    [InlineData("""{ "Transitions": [ "ScriptedTransition" ] }""", "expected an object")]
    [InlineData("""{ "UIEntities": [ { "Template": "WindowA", "LoadAtStart": true } ] }""", "LoadAtStart")]
    public void Bad_content_is_a_load_error_that_names_the_file(string json, string problem)
    {
        var e = Assert.Throws<ConfigLoadException>(() => Load(json));
        Assert.Contains("configs/ui.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Loading_reports_and_empties_templates_without_their_script_and_keeps_the_entries()
    {
        var config = Load("""
            {
              "UIEntities": [ { "Template": "PanelP" }, { "Template": "Bare" }, { "Template": "WindowA" }, { "Template": null } ],
              "Transitions": { "One": "WindowA", "CrossFade": "ScriptedTransition", "Two": "Bare" }
            }
            """);

        // The check depends on the section: WindowA passes as an entity but fails as a transition.
        // Entity errors come before transition errors, each in authored order, and an entry whose
        // template is null from the start is not reported.
        Assert.Equal(
            [
                "[UIConfig]: Bare should contain attached UIWindow script.",
                "[UIConfig]: WindowA should contain attached UITransition script.",
                "[UIConfig]: Bare should contain attached UITransition script.",
            ],
            Errors);
        // A failed template becomes null while its entry or key stays in place, so positions and
        // names still match the JSON.
        Assert.Equal(["PanelP", null, "WindowA", null], config.UIEntities.Select(e => e.Template?.Name));
        Assert.Equal(["One", "CrossFade", "Two"], config.Transitions.Keys);
        Assert.Equal([null, "ScriptedTransition", null], config.Transitions.Select(t => t.Value?.Name));
    }

    [Fact]
    public void Checking_a_template_brings_none_of_its_scripts_to_life_and_leaves_nothing_in_the_scene()
    {
        // One template fails the check and the other passes, so both outcomes are covered. The
        // frame that follows gives any script left behind the chance to start and be noticed.
        Load("""{ "UIEntities": [ { "Template": "Bare" }, { "Template": "WindowA" } ] }""");
        Host.RunFrame();

        Assert.Equal(0, _probeCreations);
        Assert.Empty(UIJournal.Lines);
        Assert.Empty(Host.Runtime.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void A_loaded_configuration_drives_the_manager_and_an_emptied_entry_is_skipped()
    {
        var config = Load("""
            {
              "UIEntities": [ { "Template": "Bare", "LoadAtStartUp": true }, { "Template": "WindowA", "LoadAtStartUp": true } ],
              "Transitions": { "CrossFade": "ScriptedTransition" }
            }
            """);
        StartUI(config);

        // The Bare entry asks to be loaded at start-up but has lost its template by now, so the
        // manager has to pass over it and still show WindowA.
        Await(Manager.ShowWindowWithTransition<WindowA>("CrossFade", null));
        Assert.Same(Get<WindowA>(), Manager.CurrentWindow.CurrentValue);
        Assert.Equal(0, _probeCreations);
    }

    private sealed class CountsCreation : SceneScript
    {
        /// <summary>
        /// Runs when a Bare object comes to life, so a count above 0 betrays a template check or a
        /// start-up that created it.
        /// </summary>
        protected override void OnCreated() => _probeCreations++;
    }
}
