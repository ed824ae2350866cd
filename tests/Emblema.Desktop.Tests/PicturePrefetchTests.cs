/*
 * Tests PicturePrefetch with small PNG files written to a temporary folder. Pictures are handed
 * over by Start, Request, PrepareAgain or PrepareNow, and the results are collected with TryTake.
 * HeldBytes serves both as the sign that background work is done and as the measure of what is
 * kept: a copy takes side × side × 4 bytes, and each level halves the side.
 */
using Emblema.Desktop;
using Emblema.Desktop.Developer;

namespace Emblema.Tests.Desktop;

/// <summary>Pictures prepared ahead on background workers are handed over once, at the level asked, within a budget.</summary>
public sealed class PicturePrefetchTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("emblema-prefetch-");

    public void Dispose() => folder.Delete(recursive: true);

    /// <summary>
    /// The pixels depend only on size and shade, so the same pair under another name gives an equal
    /// picture to compare with. Green rises with the column, and only every third pixel is opaque,
    /// which makes averaging and premultiplying show in the result.
    /// </summary>
    private Picture Png(string name, int size, byte shade)
    {
        var rgba = new byte[size * size * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = shade;
            rgba[i + 1] = (byte)(i / 4 % size * 255 / size);
            rgba[i + 3] = (byte)(i % 3 == 0 ? 255 : 128);
        }
        var path = Path.Combine(folder.FullName, name + ".png");
        Screenshot.WritePng(path, rgba, size, size);
        return Picture.FromFile(path);
    }

    /// <summary>
    /// Workers finish at an unknown time, so the condition is polled, and the test fails after ten
    /// seconds instead of hanging.
    /// </summary>
    private static void WaitFor(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "the prefetch workers did not finish in time");
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void A_prepared_picture_is_the_reduced_copy_taken_once_without_its_full_size_pixels_kept()
    {
        var a = Png("a", 64, 10);
        var b = Png("b", 64, 200);
        using var prefetch = new PicturePrefetch(1 << 20);
        prefetch.Start([a, b], p => p == a ? 1 : 2, workers: 2);
        // Level 1 takes a from 64 to 32 px a side (4096 bytes), level 2 takes b to 16 (1024
        // bytes): 5120 together.
        WaitFor(() => prefetch.HeldBytes == 32 * 32 * 4 + 16 * 16 * 4);

        Assert.False(a.IsDecoded);
        Assert.True(prefetch.TryTake(a, 1, out var pixels));
        Assert.False(prefetch.TryTake(a, 1, out _));
        // The expected pixels come from a twin file, not from the picture that was just taken.
        var fresh = Png("a2", 64, 10);
        Assert.Equal(PictureTextures.Prepare(fresh, 1), pixels);
        Assert.Equal(16 * 16 * 4, prefetch.HeldBytes);

        // Drawn at another level (the quality limit changed): not handed over, and no longer held.
        Assert.False(prefetch.TryTake(b, 1, out _));
        Assert.Equal(0, prefetch.HeldBytes);
    }

    [Fact]
    public void Preparing_stops_at_the_budget_and_skips_pictures_already_drawn()
    {
        var drawn = Png("drawn", 32, 1);
        // A picture with HostData set counts as drawn, so Start passes over it.
        drawn.HostData = new object();
        var first = Png("first", 32, 2);
        var second = Png("second", 32, 3);
        var asked = Png("asked", 8, 4);
        // The budget is 4196 bytes: the first copy takes 4096, and the second, just as large, no
        // longer fits in the 100 left.
        using var prefetch = new PicturePrefetch(32 * 32 * 4 + 100);
        using var atSecond = new ManualResetEventSlim();
        prefetch.Start([drawn, first, second], p =>
        {
            if (p == second)
                atSecond.Set();
            return 0;
        }, workers: 1);
        Assert.True(atSecond.Wait(TimeSpan.FromSeconds(10)), "the worker never came to the second picture");
        // The one worker takes a picture asked for once it has done with the second: by then it has been prepared or not.
        prefetch.Request(asked, 0);
        // The asked picture needs 8 × 8 × 4 = 256 bytes, more than the budget has left, and still
        // has to arrive.
        WaitFor(() => prefetch.TryTake(asked, 0, out _));

        Assert.Equal(32 * 32 * 4, prefetch.HeldBytes);
        Assert.False(prefetch.TryTake(drawn, 0, out _));
        Assert.False(prefetch.TryTake(second, 0, out _));
        Assert.True(prefetch.TryTake(first, 0, out _));
    }

    [Fact]
    public void Broken_and_missing_pictures_are_left_for_the_renderer_and_the_rest_still_prepared()
    {
        var path = Path.Combine(folder.FullName, "broken.png");
        var good = Png("good", 16, 5);
        File.Copy(Path.Combine(folder.FullName, "good.png"), path);
        var broken = Picture.FromFile(path);
        // Cut only after FromFile has seen a whole file. Forty bytes keep the PNG signature and
        // header (33 bytes) but no pixel data, so the failure comes at decoding.
        File.WriteAllBytes(path, File.ReadAllBytes(path)[..40]);
        var missing = Picture.FromFile(Path.Combine(folder.FullName, "gone.png"));
        using var prefetch = new PicturePrefetch(1 << 20);
        // With one worker and the good picture last, its copy shows that the worker outlived both
        // failures.
        prefetch.Start([broken, missing, good], _ => 0, workers: 1);
        WaitFor(() => prefetch.HeldBytes == 16 * 16 * 4);

        Assert.False(prefetch.TryTake(broken, 0, out _));
        Assert.False(prefetch.TryTake(missing, 0, out _));
        Assert.True(missing.IsUnreadable);
        Assert.True(prefetch.TryTake(good, 0, out _));
    }

    [Fact]
    public void Pictures_prepared_now_are_ready_when_the_call_returns_at_their_own_levels_whatever_fails()
    {
        var path = Path.Combine(folder.FullName, "broken.png");
        var small = Png("small", 64, 30);
        var large = Png("large", 64, 90);
        File.Copy(Path.Combine(folder.FullName, "small.png"), path);
        var broken = Picture.FromFile(path);
        File.WriteAllBytes(path, File.ReadAllBytes(path)[..40]);
        // A budget of zero shows that PrepareNow is not bound by it.
        using var prefetch = new PicturePrefetch(0);

        prefetch.PrepareNow([(small, 2), (broken, 0), (large, 0)]);

        // No waiting here: 1024 + 16384 bytes must be held as soon as the call returns, despite
        // the broken picture between the two.
        Assert.Equal(16 * 16 * 4 + 64 * 64 * 4, prefetch.HeldBytes);
        Assert.True(prefetch.TryTake(small, 2, out var pixels));
        Assert.Equal(PictureTextures.Prepare(Png("small2", 64, 30), 2), pixels);
        Assert.False(prefetch.TryTake(broken, 0, out _));
        Assert.True(prefetch.TryTake(large, 0, out _));
    }

    [Fact]
    public void A_picture_whose_atlas_page_was_let_go_is_prepared_again_though_it_was_drawn_before()
    {
        var drawn = Png("drawn-before", 32, 7);
        // Drawn once (its copies are known), then its page let go: the workers prepare it again for a revisit.
        drawn.HostData = new PictureTextures(drawn);
        using var prefetch = new PicturePrefetch(1 << 20);
        // Started with no pictures, so the copy can only come from PrepareAgain, which must work
        // although HostData is set.
        prefetch.Start([], _ => 0, workers: 1);
        prefetch.PrepareAgain(drawn, 1);
        WaitFor(() => prefetch.HeldBytes == 16 * 16 * 4);

        Assert.True(prefetch.TryTake(drawn, 1, out var pixels));
        Assert.Equal(PictureTextures.Prepare(Png("drawn-before2", 32, 7), 1), pixels);
    }
}
