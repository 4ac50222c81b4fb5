using System.Collections;
using System.Reflection;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Assets;

/// <summary>
/// Rejects null items in a config list whose items are declared non-nullable
/// (<c>List&lt;string&gt;</c>, <c>string[]</c>): the serializer checks nullability of members
/// but not of the items of a collection, so a stray null would reach game code that never
/// expects one. A list declared with nullable items (<c>List&lt;string?&gt;</c>) keeps them.
/// </summary>
internal static class ConfigNullItems
{
    public static void RejectInLists(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        NullabilityInfoContext? nullability = null;
        foreach (var property in info.Properties)
        {
            if (property.Set is not { } set || !HasNonNullableItems(property.AttributeProvider, ref nullability)) continue;
            property.Set = (owner, value) =>
            {
                if (value is IEnumerable items)
                {
                    var index = 0;
                    foreach (var item in items)
                    {
                        if (item is null) throw new ConfigJsonException(ConfigProblem.MissingField, $"null is not allowed in this list (item {index}): give a value");
                        index++;
                    }
                }

                set(owner, value);
            };
        }
    }

    private static bool HasNonNullableItems(ICustomAttributeProvider? member, ref NullabilityInfoContext? context)
    {
        NullabilityInfo info;
        switch (member)
        {
            case PropertyInfo p:
                info = (context ??= new NullabilityInfoContext()).Create(p);
                break;
            case FieldInfo f:
                info = (context ??= new NullabilityInfoContext()).Create(f);
                break;
            default:
                return false;
        }

        if (!typeof(IEnumerable).IsAssignableFrom(info.Type) || info.Type == typeof(string)) return false;
        var item = info.ElementType ?? (info.GenericTypeArguments.Length == 1 ? info.GenericTypeArguments[0] : null);
        return item is { ReadState: NullabilityState.NotNull } && !item.Type.IsValueType;
    }
}
