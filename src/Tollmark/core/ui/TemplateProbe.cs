namespace Tollmark.Core.UI;

/// <summary>
/// Looks at what a template's root carries without bringing it to life: the template is built
/// under an inactive holder, so none of its scripts is created or enabled, and the holder is
/// destroyed afterwards.
/// </summary>
internal static class TemplateProbe
{
    public static bool RootCarries<T>(ObjectTemplate template) where T : class
    {
        var holder = new SceneObject("TemplateProbe");
        holder.SetActive(false);
        try
        {
            var root = template.Instantiate(holder.Transform);
            return root.GetScript<T>() != null;
        }
        catch (Exception e)
        {
            // A template whose builder fails carries nothing usable; the caller reports it.
            Log.Hub.Exception(e);
            return false;
        }
        finally
        {
            SceneObject.Destroy(holder);
        }
    }
}
