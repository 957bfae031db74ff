using System;
using Engine.Rendering;

namespace Lodestar.Foundation.Interface;

public static class ColorExtensions
{
    /// <summary>The colour with its alpha replaced, clamped to 0..1.</summary>
    public static Color Transparentized(this Color color, float alpha) => color with { a = Math.Clamp(alpha, 0f, 1f) };
}
