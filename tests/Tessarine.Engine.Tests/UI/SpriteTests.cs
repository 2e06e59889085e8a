/*
 * Checks that a Sprite paints its pixels on first read, once, and never shows an unfinished or
 * failed picture. One test holds the paint callback halfway with two events while a second thread
 * reads; the other makes the first painting fail and reads again.
 */
using System.Threading;
using System.Threading.Tasks;
using Tessarine.Engine;

namespace Tessarine.Engine.Tests.UI;

public class SpriteTests
{
    [Fact]
    public async Task A_read_while_the_pixels_are_painted_waits_for_the_whole_picture()
    {
        using var started = new ManualResetEventSlim();
        // Keeps the painter halfway until the test sets it; the wait has a limit so that a failing
        // test cannot leave the thread stuck.
        using var release = new ManualResetEventSlim();
        int paints = 0;
        var sprite = new Sprite("Slow", 4, 2, () =>
        {
            // Counted atomically because a sprite that let both readers paint would run this on
            // two threads.
            Interlocked.Increment(ref paints);
            var px = new byte[4 * 2 * 4];
            Array.Fill(px, (byte)7, 0, px.Length / 2);
            started.Set();
            // half painted: nobody may see this buffer yet
            release.Wait(TimeSpan.FromSeconds(10));
            Array.Fill(px, (byte)7, px.Length / 2, px.Length / 2);
            return px;
        });
        Assert.False(sprite.IsPainted);

        var painter = Task.Run(() => sprite.Pixels);
        // The second read must start only after painting has begun, or it might become the painter
        // itself.
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
        var reader = Task.Run(() => sprite.Pixels);
        // The delay has to win: a reader that finishes first was given the half-painted buffer.
        Assert.NotSame(reader, await Task.WhenAny(reader, Task.Delay(100)));
        release.Set();

        var read = await Task.WhenAll(painter, reader).WaitAsync(TimeSpan.FromSeconds(10));
        // Both threads get the very same array, not two equal paintings.
        Assert.Same(read[0], read[1]);
        Assert.All(read[1], b => Assert.Equal(7, b));
        Assert.Same(read[1], sprite.Pixels);
        Assert.Equal(1, paints);
        Assert.True(sprite.IsPainted);
    }

    /// <summary>
    /// The second entry returns 3 bytes where a 2 × 2 sprite needs 2 * 2 * 4 = 16.
    /// </summary>
    public static TheoryData<string, Func<int, byte[]>> FailedPaintings => new()
    {
        { "throws", _ => throw new InvalidOperationException("out of paint") },
        { "too few bytes", _ => new byte[3] },
    };

    [Theory]
    [MemberData(nameof(FailedPaintings))]
    public void A_failed_painting_leaves_the_sprite_unpainted_and_the_next_read_tries_again(string name, Func<int, byte[]> firstTry)
    {
        int tries = 0;
        var sprite = new Sprite(name, 2, 2, () => ++tries == 1 ? firstTry(tries) : new byte[2 * 2 * 4]);

        // The painter's own exception comes through here, and a buffer of the wrong length gives
        // the same type.
        Assert.Throws<InvalidOperationException>(() => sprite.Pixels);
        Assert.False(sprite.IsPainted);
        Assert.Equal(16, sprite.Pixels.Length);
        Assert.Equal(2, tries);
    }
}
