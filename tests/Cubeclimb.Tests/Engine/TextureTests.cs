/*
 * Checks that a Texture built from a drawing function runs it at the first read of Pixels and
 * keeps the result.
 */
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Engine;

public class TextureTests
{
    [Fact]
    public void A_drawn_texture_is_drawn_once_on_its_first_read_and_its_size_is_checked_there()
    {
        int draws = 0;
        var picture = new Texture("drawn", 2, 1, () =>
        {
            draws++;
            return [1, 2, 3, 4, 5, 6, 7, 8];
        });
        var wrong = new Texture("wrong", 2, 2, () => new byte[4]);

        Assert.Equal((0, 2, 1), (draws, picture.Width, picture.Height));
        Assert.Same(picture.Pixels, picture.Pixels);
        Assert.Equal((byte)8, picture.Pixels[7]);
        Assert.Equal(1, draws);
        // A 2 by 2 picture needs 16 bytes at four per pixel; the constructor accepted the function
        // that returns four.
        Assert.Throws<ArgumentException>(() => wrong.Pixels);
    }
}
