namespace Emblema.Platform;

/// <summary>
/// Deep copy of an object tree with its components. Each component is copied field by field, then re-points its own
/// fields through the code the build writes for its type (see <see cref="TemplateMap"/>).
/// </summary>
internal static class TemplateCopier
{
    public static SceneObject Copy(SceneObject template)
    {
        var map = new TemplateMap();
        var copies = new List<Component>();
        var root = CopyTree(template, map, copies);
        foreach (var c in copies)
            c.RepointReferences(map);
        return root;
    }

    private static SceneObject CopyTree(SceneObject source, TemplateMap map, List<Component> copies)
    {
        var copy = new SceneObject(source.Name);
        copy.ActiveSelfRaw = source.ActiveSelfRaw;
        copy.Rect.CopyFrom(source.Rect);
        map.Remember(source, copy);
        map.Remember(source.Rect, copy.Rect);
        foreach (var c in source.ComponentList)
        {
            if (c.Destroyed)
                continue;
            var cc = c.CloneShallow();
            copy.Attach(cc);
            map.Remember(c, cc);
            copies.Add(cc);
        }
        foreach (var child in source.ChildList)
        {
            if (!child.IsAlive)
                continue;
            var childCopy = CopyTree(child, map, copies);
            childCopy.SetParent(copy);
        }
        return copy;
    }
}
