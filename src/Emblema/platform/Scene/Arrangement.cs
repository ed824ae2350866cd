namespace Emblema.Platform.Scene;

/// <summary>Which reference canvas the scene is laid out on: the 540×960 portrait one or the 1280×720 landscape one.</summary>
public enum Arrangement
{
    Portrait,
    Landscape,
}
