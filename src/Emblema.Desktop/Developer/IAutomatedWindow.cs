namespace Emblema.Desktop.Developer;

/// <summary>What the automation commands ask of the window they drive.</summary>
internal interface IAutomatedWindow
{
    /// <summary>
    /// Bytes the frame thread allocated over the last whole frame (update, drawing, presenting) that ran no automation
    /// command: a query never measures its own answer, nor the one before it.
    /// </summary>
    long LastFrameAllocated { get; }

    /// <summary>Draw calls of the last frame's scene (each one a texture switch or a full batch).</summary>
    long LastFrameDrawCalls { get; }

    /// <summary>Pages the picture atlas holds now (its textures of its own included).</summary>
    int AtlasPages { get; }

    /// <summary>Atlas pages let go so far to keep within the budget.</summary>
    int AtlasPagesFreed { get; }

    /// <summary>Pictures placed in the atlas so far.</summary>
    int PicturesPlaced { get; }

    /// <summary>True once the quit path has run: no command runs after it.</summary>
    bool HasQuit { get; }

    void SetPaused(bool paused);

    /// <summary>The quit path, as any other quit runs it.</summary>
    void Quit(string reason);

    /// <summary>Answers "resting N" (N the frame count) once the window next begins to rest.</summary>
    void AnswerWhenResting();

    /// <summary>Saves the next drawn frame to a PNG file.</summary>
    void RequestScreenshot(string path);
}
