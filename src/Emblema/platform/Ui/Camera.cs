namespace Emblema.Platform.Ui;

/// <summary>The main camera: its background colour is the screen background behind every screen.</summary>
public sealed class Camera : Component
{
    public Color BackgroundColor = Color.Black;

    public override void Awake() => Engine.MainCamera ??= this;
}
