namespace Emblema.Tests.Platform;

public class ButtonTintTests
{
    [Fact]
    public void Extra_tinted_graphics_follow_the_target_through_every_state()
    {
        using var f = new EngineFixture();
        var key = new SceneObject("key", f.Root);
        key.Rect.SetAnchors(0, 0, 0.5f, 0.5f);
        var box = key.AddComponent<Image>();
        var letter = new SceneObject("letter", key).AddComponent<Label>();
        var button = key.AddComponent<Button>();
        button.targetGraphic = box;
        button.tintedGraphics = [letter];
        f.Start();
        f.Host.Frame();

        button.Interactable = false;
        Assert.Equal(button.disabledTint, letter.Tint);
        Assert.Equal(button.disabledTint, box.Tint);
        Assert.Equal(box.color * button.disabledTint, box.DrawColor);

        button.Interactable = true;
        f.Engine.Input.PointerPosition = key.Rect.World.center;
        f.Engine.Input.PointerHeld = true;
        f.Host.Frame();
        Assert.Equal(button.pressedTint, letter.Tint);

        f.Engine.Input.PointerHeld = false;
        f.Engine.Input.PointerPosition = new Vector2(500, 900);
        f.Host.Frame();
        Assert.Equal(button.normalTint, letter.Tint);
    }
}
