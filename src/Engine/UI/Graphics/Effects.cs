using System.Numerics;
using Engine.Content;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Draws a copy of the graphic on the same object, offset and in another colour, underneath it.</summary>
[ContentType("shadow")]
public class Shadow : UIBehaviour
{
    public Color effectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset in canvas units (y up: a negative y puts the shadow below).</summary>
    public Vector2 effectDistance { get; set; } = new(1f, -1f);

    /// <summary>When set, the graphic's own alpha also fades the effect.</summary>
    public bool useGraphicAlpha { get; set; } = true;

    /// <summary>Draws the effect copies for a graphic drawn at <paramref name="screenRect"/>.</summary>
    internal virtual void DrawEffect(UIDrawContext context, Graphic graphic, Rect screenRect, float alpha)
    {
        Vector2 offset = effectDistance * context.scale;
        graphic.DrawEffectCopy(context, screenRect, EffectColor(graphic, alpha), offset);
    }

    private protected Color EffectColor(Graphic graphic, float alpha)
    {
        float a = effectColor.a * alpha * (useGraphicAlpha ? graphic.color.a : 1f);
        return effectColor.WithAlpha(a);
    }
}

/// <summary>Four shadow copies, one towards each diagonal: a border round the graphic's shape.</summary>
[ContentType("outline")]
public sealed class Outline : Shadow
{
    internal override void DrawEffect(UIDrawContext context, Graphic graphic, Rect screenRect, float alpha)
    {
        Vector2 d = effectDistance * context.scale;
        Color c = EffectColor(graphic, alpha);
        graphic.DrawEffectCopy(context, screenRect, c, new Vector2(d.X, d.Y));
        graphic.DrawEffectCopy(context, screenRect, c, new Vector2(d.X, -d.Y));
        graphic.DrawEffectCopy(context, screenRect, c, new Vector2(-d.X, d.Y));
        graphic.DrawEffectCopy(context, screenRect, c, new Vector2(-d.X, -d.Y));
    }
}
