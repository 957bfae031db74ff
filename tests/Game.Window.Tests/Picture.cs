using System;
using System.Numerics;
using Xunit;
using RL = Raylib_cs;

namespace Game.Window.Tests;

/// <summary>A PNG read back with raylib's image loader (no window needed).</summary>
internal sealed class Picture : IDisposable
{
    private RL.Image image;

    public Picture(string path)
    {
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        image = RL.Raylib.LoadImage(path);
        Assert.True(image.Width > 0, "could not read " + path);
    }

    /// <summary>How far apart two colours are: the sum of the channel differences.</summary>
    public static int Distance(RL.Color a, RL.Color b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>The pixel at a screen point (origin bottom left).</summary>
    public RL.Color At(Vector2 screen)
    {
        int x = Math.Clamp((int)MathF.Round(screen.X), 0, image.Width - 1);
        int y = Math.Clamp(image.Height - 1 - (int)MathF.Round(screen.Y), 0, image.Height - 1);
        return RL.Raylib.GetImageColor(image, x, y);
    }

    /// <summary>How many pixels of a box around a screen point (origin bottom left) pass <paramref name="test"/>.</summary>
    public int Count(Vector2 centre, int halfWidth, int halfHeight, Func<RL.Color, bool> test)
    {
        int count = 0;
        for (int dy = -halfHeight; dy <= halfHeight; dy++)
        {
            for (int dx = -halfWidth; dx <= halfWidth; dx++)
            {
                if (test(At(centre + new Vector2(dx, dy))))
                {
                    count++;
                }
            }
        }
        return count;
    }

    public bool IsOneColour()
    {
        RL.Color first = RL.Raylib.GetImageColor(image, 0, 0);
        for (int y = 0; y < image.Height; y += 7)
        {
            for (int x = 0; x < image.Width; x += 7)
            {
                if (Distance(RL.Raylib.GetImageColor(image, x, y), first) > 12)
                {
                    return false;
                }
            }
        }
        return true;
    }

    public void Dispose()
    {
        RL.Raylib.UnloadImage(image);
        image = default;
    }
}
