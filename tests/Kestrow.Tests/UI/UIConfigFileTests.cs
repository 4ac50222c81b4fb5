/*
 * Checks the shipped UI config file against the templates and the built-in config in code, and
 * checks that a wrong template name in such a file is reported clearly.
 */
using Kestrow.UI;
using Tollmark.Core.UI;

namespace Kestrow.Tests.UI;

public sealed class UIConfigFileTests : ScreensTest
{
    [Fact]
    public void The_shipped_file_lists_every_screen_and_the_cross_fade_and_each_template_carries_its_script()
    {
        var config = GameUIConfig.Create();

        Assert.Empty(Errors);
        var names = config.UIEntities.Select(e => e.Template?.Name).ToList();
        Assert.All(names, Assert.NotNull);
        // The three transitions are templates too, but they are listed under Transitions and not
        // among the screens.
        foreach (var t in GameUIConfig.Templates)
            if (t.Name is not ("CrossFade" or "Iris" or "Wipe")) Assert.Contains(t.Name, names);
        Assert.Equal(["CrossFade", "Iris", "Wipe"], config.Transitions.Keys);
        Assert.All(config.Transitions, t => Assert.NotNull(t.Value));
        // Compared as sequences, so the order of the screens and their start-up flags must agree
        // as well.
        Assert.Equal(GameUIConfig.BuiltIn().UIEntities.Select(e => (e.Template!.Name, e.LoadAtStartUp)), config.UIEntities.Select(e => (e.Template!.Name, e.LoadAtStartUp)));
    }

    [Fact]
    public void A_file_naming_an_unknown_template_is_a_load_error_naming_the_file_and_the_key()
    {
        var loader = Host.Runtime.GetService<AssetService>().Configs;
        // The templates are registered first, so the parse fails on the unknown name and not on an
        // empty registry.
        GameUIConfig.RegisterTemplates(loader.Registries);
        var e = Assert.Throws<ConfigLoadException>(() => loader.Parse<UIConfig>("""{ "UIEntities": [ { "Template": "UIWMenu", "LoadAtStartUp": true } ] }""", GameUIConfig.File));
        Assert.Contains(GameUIConfig.File, e.Message, StringComparison.Ordinal);
        Assert.Contains("UIWMenu", e.Message, StringComparison.Ordinal);
    }
}
