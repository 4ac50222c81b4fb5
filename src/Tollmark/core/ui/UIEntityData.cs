using System.Text.Json.Serialization;

namespace Tollmark.Core.UI;

/// <summary>One entry of the UI configuration's entity list: a template and when to create it.</summary>
public sealed class UIEntityData
{
    /// <summary>The template to instantiate (its root carries a <see cref="UIEntity"/>); written in JSON as its registry key, null for none.</summary>
    [JsonConverter(typeof(ObjectTemplateKeyConverter))]
    public ObjectTemplate? Template { get; set; }

    /// <summary>True: created in the first batch, all at once; false: created later, one per frame.</summary>
    public bool LoadAtStartUp { get; set; }
}
