/*
 * Steps a button through disabled, pressed and normal by setting its state and the pointer by
 * hand, and checks that a separate label listed in TintedGraphics takes the same tint as the
 * target graphic.
 */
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
        button.TargetGraphic = box;
        button.TintedGraphics = [letter];
        f.Start();
        f.Host.Frame();

        // No frame runs before the asserts below, so setting Interactable must apply the tint at
        // once.
        button.Interactable = false;
        Assert.Equal(button.DisabledTint, letter.Tint);
        Assert.Equal(button.DisabledTint, box.Tint);
        Assert.Equal(box.Color * button.DisabledTint, box.DrawColor);

        button.Interactable = true;
        f.Engine.Input.PointerPosition = key.Rect.World.Center;
        f.Engine.Input.PointerHeld = true;
        f.Host.Frame();
        Assert.Equal(button.PressedTint, letter.Tint);

        f.Engine.Input.PointerHeld = false;
        f.Engine.Input.PointerPosition = new Vector2(500, 900);
        f.Host.Frame();
        Assert.Equal(button.NormalTint, letter.Tint);
    }
}
