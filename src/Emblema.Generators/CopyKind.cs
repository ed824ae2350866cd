namespace Emblema.Generators;

/// <summary>What a template copy does with one field, decided from the field's declared type.</summary>
internal enum CopyKind
{
    /// <summary>Kept as it is: values, strings, and sealed classes that are none of the kinds below (assets, data).</summary>
    Keep,

    /// <summary>A component, scene object or layout rectangle: the copy's own part when it is inside the copied tree.</summary>
    TreePart,

    /// <summary>Listeners bound to parts of the copied tree are bound to the copies.</summary>
    Delegate,

    /// <summary>A new array with its elements re-pointed.</summary>
    Array,

    /// <summary>A new list with its elements re-pointed.</summary>
    List,

    /// <summary>A class marked to be copied with its template: a copy of its own.</summary>
    Owned,

    /// <summary>Decided by the value held at copy time.</summary>
    ByValue,

    /// <summary>A type that could hold a list the copy cannot rebuild (object, list interfaces): reported as an error.</summary>
    Unclear,
}
