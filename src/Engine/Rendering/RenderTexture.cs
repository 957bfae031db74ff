using System;

namespace Engine.Rendering;

/// <summary>An off-screen picture a camera draws into, with a colour buffer and a depth buffer.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 24)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (depth is not (0 or 16 or 24 or 32))
        {
            throw new ArgumentOutOfRangeException(nameof(depth), depth, "Depth bits must be 0, 16, 24 or 32");
        }
        this.width = width;
        this.height = height;
        this.depth = depth;
        name = "RenderTexture";
    }

    public override int width { get; }

    public override int height { get; }

    /// <summary>Bits of the depth buffer.</summary>
    public int depth { get; }

    /// <summary>True once released; the backend frees its GPU side.</summary>
    public bool released { get; private set; }

    public void Release() => released = true;
}
