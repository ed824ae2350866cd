/*
 * Defines the errors TemplateCopyGenerator reports, at the type or member concerned, where it
 * cannot write template-copy code.
 */
using Microsoft.CodeAnalysis;

namespace Emblema.Generators;

internal static class CopyDiagnostics
{
    /// <summary>
    /// {1} lists the touched members joined by commas, or reads "it is copied with its template"
    /// when a marked class has none.
    /// </summary>
    public static readonly DiagnosticDescriptor NotPartial = new(
        "EMB0001",
        "Declare the type partial",
        "'{0}' holds references that a template copy re-points ({1}); declare it and the types around it partial so that code can be written for it",
        "TemplateCopy",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    /// <summary>
    /// Reported before the fields are looked at, so such a type gets no other error from here.
    /// </summary>
    public static readonly DiagnosticDescriptor NotSealed = new(
        "EMB0002",
        "A class copied with its template is a sealed class",
        "'{0}' is copied with its template and must be a sealed class",
        "TemplateCopy",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    /// <summary>
    /// Skips only this field or auto-property; the rest are still examined, so one type can report
    /// several.
    /// </summary>
    public static readonly DiagnosticDescriptor UnclearField = new(
        "EMB0003",
        "The field's type does not say what a copy would hold",
        "Field '{0}' of '{1}' is typed '{2}', so a template copy cannot tell whether it holds a list to copy; declare it as List<T>, an array or a more specific type",
        "TemplateCopy",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);
}
