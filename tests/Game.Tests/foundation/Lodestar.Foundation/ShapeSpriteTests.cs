/*
 * Checks how ShapeSprite paints a list of shapes into a texture, which points each kind of shape
 * contains, and that a finished sprite is reused. Shapes use coordinates from 0 to 1 with y
 * pointing up, and Draw scales them to the pixel size.
 */
using System.Numerics;
using Engine.Rendering;
using Lodestar.Foundation.Interface;
using Xunit;

namespace Game.Tests.Foundation.Extensions;

public sealed class ShapeSpriteTests
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Blue = new(0f, 0f, 1f);

    [Fact]
    public void LaterShapesCoverEarlierOnesAndTheRestStaysTransparent()
    {
        ShapeSprite art = new()
        {
            size = 32,
            shapes =
            {
                new ShapeSprite.Shape { kind = ShapeSprite.ShapeKind.Circle, size = new Vector2(1f, 1f), color = Red },
                new ShapeSprite.Shape { kind = ShapeSprite.ShapeKind.Rectangle, center = new Vector2(0.5f, 0.75f), size = new Vector2(0.2f, 0.2f), color = Blue },
            },
        };

        Texture2D texture = art.Draw();

        // At y = 8 of 32 only the circle is present. The rectangle is centred on y = 0.75, which
        // is pixel 24.
        Assert.Equal(Red, texture.GetPixel(16, 8));
        Assert.Equal(Blue, texture.GetPixel(16, 24));
        Assert.Equal(0f, texture.GetPixel(0, 0).a);
        // The centre of this pixel lies 11.5 from the middle on both axes, about 16.26 away, just
        // past the radius of 16. The circle covers part of it, so its alpha lies between 0 and 1.
        float edge = texture.GetPixel(27, 27).a;
        Assert.InRange(edge, 0.05f, 0.95f);
    }

    /// <summary>
    /// The rows pair a point inside with one that is in the box but outside the shape. For the
    /// diamond, offsets of 0.3 and 0.3 add up to 0.6, more than the half width of 0.5. The ring is
    /// empty at its centre.
    /// </summary>
    [Theory]
    [InlineData(ShapeSprite.ShapeKind.Triangle, 0.5f, 0.2f, true)]
    [InlineData(ShapeSprite.ShapeKind.Triangle, 0.3f, 0.7f, false)]
    [InlineData(ShapeSprite.ShapeKind.Diamond, 0.5f, 0.8f, true)]
    [InlineData(ShapeSprite.ShapeKind.Diamond, 0.8f, 0.8f, false)]
    [InlineData(ShapeSprite.ShapeKind.Ring, 0.5f, 0.5f, false)]
    [InlineData(ShapeSprite.ShapeKind.Ring, 0.5f, 0.95f, true)]
    [InlineData(ShapeSprite.ShapeKind.Star, 0.5f, 0.95f, true)]
    [InlineData(ShapeSprite.ShapeKind.Star, 0.9f, 0.9f, false)]
    [InlineData(ShapeSprite.ShapeKind.Hexagon, 0.95f, 0.5f, true)]
    [InlineData(ShapeSprite.ShapeKind.Hexagon, 0.7f, 0.98f, false)]
    public void ShapesFillTheirBox(ShapeSprite.ShapeKind kind, float x, float y, bool inside)
    {
        ShapeSprite.Shape shape = new() { kind = kind, size = Vector2.One };
        Assert.Equal(inside, shape.Contains(new Vector2(x, y)));
    }

    [Fact]
    public void RotationTurnsTheShapeAnticlockwise()
    {
        ShapeSprite.Shape bar = new() { kind = ShapeSprite.ShapeKind.Rectangle, size = new Vector2(0.8f, 0.1f), rotation = 90f };
        // The turned bar runs from 0.1 to 0.9 along y and is only 0.1 wide, so the point that its
        // unturned form would contain now lies outside.
        Assert.True(bar.Contains(new Vector2(0.5f, 0.85f)));
        Assert.False(bar.Contains(new Vector2(0.85f, 0.5f)));
    }

    [Fact]
    public void TheSpriteIsDrawnOnce()
    {
        ShapeSprite art = new() { size = 8 };
        Assert.Same(art.GetSprite("Silver"), art.GetSprite("Silver"));
        Assert.Equal("Silver", art.GetSprite("Silver").name);
    }
}
