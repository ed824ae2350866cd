/*
 * Checks what Instantiate does with a template that hangs under no parent. References to
 * components and children inside the template must lead to their counterparts in the copy, while
 * assets and objects outside it stay shared. Copies join the running engine and get their
 * lifecycle calls, the template gets none, and layout and active flags carry over.
 */
namespace Emblema.Tests.Platform;

public class TemplateCopyTests
{
    [Fact]
    public void A_copy_points_at_its_own_parts_and_shares_assets_and_outside_objects()
    {
        using var f = new EngineFixture();
        var outside = new SceneObject("outside", f.Root).AddComponent<Holder>();
        var picture = Picture.FromPixels("dot", 1, 1, [255, 255, 255, 255]);

        var template = new SceneObject("Cell");
        var holder = template.AddComponent<Holder>();
        var child = new SceneObject("Icon", template);
        var icon = child.AddComponent<Image>();
        var label = new SceneObject("Text", template).AddComponent<Label>();
        holder.Image = icon;
        holder.Child = child;
        holder.Outsider = outside;
        holder.Images = [icon];
        holder.Labels = [label];
        holder.Picture = picture;
        var button = template.AddComponent<Button>();
        // The listener is a delegate bound to the template's holder, so copying it unchanged would
        // make the copy's button count its clicks on the template.
        button.OnClick.AddListener(holder.Count);
        f.Start();

        var copy = SceneObject.Instantiate(template, f.Root);
        var h = copy.GetComponent<Holder>()!;
        Assert.NotSame(holder, h);
        Assert.Same(copy.Find("Icon")!.GetComponent<Image>(), h.Image);
        Assert.Same(copy.Find("Icon"), h.Child);
        Assert.Same(h.Image, h.Images[0]);
        // The collection must be a new one as well: with a shared one, pointing its entry at the
        // copy's icon would change the template too.
        Assert.NotSame(holder.Images, h.Images);
        Assert.Same(copy.Find("Text")!.GetComponent<Label>(), h.Labels[0]);
        Assert.Same(outside, h.Outsider);
        Assert.Same(picture, h.Picture);

        // The copy's button calls the copy's component, not the template's.
        copy.GetComponent<Button>()!.Press();
        Assert.Equal(1, h.Clicks);
        Assert.Equal(0, holder.Clicks);
    }

    [Fact]
    public void Copies_are_live_and_woken_while_the_template_stays_detached()
    {
        using var f = new EngineFixture();
        var template = new SceneObject("T");
        var probe = template.AddComponent<Probe>();
        f.Start();
        var a = SceneObject.Instantiate(template, f.Root).GetComponent<Probe>()!;
        var b = SceneObject.Instantiate(template, f.Root).GetComponent<Probe>()!;
        f.Host.Frame();
        // The template was never placed under the root, so it has no engine and not even Awake has
        // reached it.
        Assert.Empty(probe.Calls);
        Assert.Null(template.Engine);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], a.Calls);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], b.Calls);
        Assert.NotSame(a.Calls, b.Calls);
    }

    [Fact]
    public void A_copy_keeps_the_template_layout_and_hidden_children()
    {
        // A detached template needs no engine, so it can be built before the fixture exists.
        var template = new SceneObject("T");
        template.Rect.SetAnchors(0.1f, 0.2f, 0.3f, 0.4f);
        template.Rect.LocalScale = new Vector2(2, 2);
        var hidden = new SceneObject("Hidden", template);
        hidden.SetActive(false);
        using var f = new EngineFixture();
        f.Start();
        var copy = SceneObject.Instantiate(template, f.Root);
        Assert.Equal(new Vector2(0.1f, 0.2f), copy.Rect.AnchorMin);
        Assert.Equal(new Vector2(2, 2), copy.Rect.LocalScale);
        Assert.False(copy.Find("Hidden")!.ActiveSelf);
    }
}
