/*
 * Checks the two parts of a glow effect: the generated sprite, whose alpha is sampled pixel by
 * pixel, and the Flicker component, which is stepped frame by frame while its effect on an image
 * is measured. Both tests bound the change between neighbouring samples, so a visible band or jump
 * fails even when the end values are right.
 */
using System;
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public sealed class GlowTests
{
    /// <summary>The glow has no rim and no bands: full at the centre, nothing at the edge, and no step between neighbours.</summary>
    [Fact]
    public void TheGlowSpriteFallsOffSmoothlyToNothing()
    {
        Texture2D texture = (Texture2D)UISprites.Glow(128).texture;
        int centre = texture.width / 2;
        float previous = texture.GetPixel(centre, centre).a;
        Assert.True(previous > 0.95f, $"centre alpha {previous}");
        // Walks the middle row from the centre to the right edge. Equal neighbours are allowed, a
        // rise is not, and no drop may reach 0.04.
        for (int x = centre + 1; x < texture.width; x++)
        {
            float alpha = texture.GetPixel(x, centre).a;
            Assert.True(alpha <= previous, $"the glow brightens again at {x}");
            Assert.True(previous - alpha < 0.04f, $"a step of {previous - alpha} at {x}");
            previous = alpha;
        }
        Assert.True(texture.GetPixel(texture.width - 1, centre).a < 0.001f);
        Assert.Equal(0f, texture.GetPixel(0, 0).a);
    }

    /// <summary>The flicker sways the authored opacity and size slowly and within its amounts, and puts them back when switched off.</summary>
    [Fact]
    public void FlickerSwaysOpacityAndSizeAroundTheAuthoredValuesAndPutsThemBack()
    {
        using UIFixture ui = new();
        RectTransform rect = UIFixture.At("Glow", ui.root, 100, 100, 200, 200);
        Image image = UIFixture.Add<Image>(rect);
        image.color = new Color(1f, 0.8f, 0.4f, 0.5f);
        Flicker flicker = UIFixture.Add<Flicker>(rect);
        flicker.amount = 0.2f;
        flicker.scaleAmount = 0.05f;
        // Lets the flicker run once before sampling, so the first difference is taken between two
        // running frames.
        ui.Step();

        // Low starts at 1 and high at 0 so that the first sampled alpha replaces both.
        float low = 1f, high = 0f, largestStep = 0f, last = image.color.a;
        for (int frame = 0; frame < 600; frame++)
        {
            ui.Step();
            float alpha = image.color.a;
            low = MathF.Min(low, alpha);
            high = MathF.Max(high, alpha);
            largestStep = MathF.Max(largestStep, MathF.Abs(alpha - last));
            last = alpha;
            Assert.InRange(rect.transform.localScale.X, 0.95f, 1.05f);
            Assert.Equal(0.8f, image.color.g);
        }

        // The amount is a share of the authored alpha: 0.5 × (1 ± 0.2) gives the outer bounds 0.4
        // and 0.6. The inner bounds 0.47 and 0.53 make sure that it really sways.
        Assert.InRange(low, 0.4f, 0.47f);
        Assert.InRange(high, 0.53f, 0.6f);
        Assert.True(largestStep < 0.01f, $"the flicker jumps by {largestStep} in a frame");

        // No Step follows, so disabling must itself restore the values, and exactly.
        flicker.enabled = false;
        Assert.Equal(0.5f, image.color.a);
        Assert.Equal(Vector3.One, rect.transform.localScale);
    }
}
