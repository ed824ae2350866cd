namespace Emblema.Platform;

/// <summary>
/// Marks a plain class held by a component (a nested record, an event) that is deep-copied along with a template
/// instead of being shared between the template and its copies.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class CopiedWithTemplateAttribute : Attribute
{
}
