namespace Emblema.Platform;

/// <summary>
/// A class marked <see cref="CopiedWithTemplateAttribute"/>: the build writes this for it, making a copy of its own
/// with its fields re-pointed into the copied tree.
/// </summary>
public interface ICopiedWithTemplate
{
    object CopyForTemplate(TemplateMap map);
}
