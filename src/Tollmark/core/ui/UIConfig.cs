namespace Tollmark.Core.UI;

/// <summary>
/// The UI configuration: every UI entity template with its start-up flag, and every transition
/// template by key. Loading it checks that each template's root carries what it must (an entity
/// or a transition); a template that does not is reported and dropped from its entry, and the
/// load goes on.
/// </summary>
public sealed class UIConfig : ConfigAsset
{
    public List<UIEntityData> UIEntities { get; set; } = [];

    public TransitionsDictionary Transitions { get; set; } = new();

    /// <summary>
    /// Reports and clears every template whose root lacks its script: an entity entry's template
    /// needs a <see cref="UIEntity"/> (any kind), a transition's a <see cref="UITransition"/>.
    /// Entries without a template are not reported. Never throws.
    /// </summary>
    public void ValidateTemplates()
    {
        foreach (var entry in UIEntities)
        {
            if (entry?.Template is not { } template || TemplateProbe.RootCarries<UIEntity>(template)) continue;
            Log.Error("[UIConfig]: " + template.Name + " should contain attached UIWindow script.");
            entry.Template = null;
        }

        var noted = new List<string>();
        foreach (var (key, template) in Transitions)
        {
            if (template == null || TemplateProbe.RootCarries<UITransition>(template)) continue;
            Log.Error("[UIConfig]: " + template.Name + " should contain attached UITransition script.");
            noted.Add(key);
        }

        foreach (var key in noted) Transitions[key] = null;
    }

    protected override void Validate(ConfigValidation validation) => ValidateTemplates();
}
