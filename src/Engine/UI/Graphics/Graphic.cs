using System;
using System.Numerics;
using Engine.Content;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Something a canvas draws in this object's rectangle: an image, a raw image or a text. A graphic
/// with <see cref="raycastTarget"/> set takes pointer hits for its object.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    /// <summary>Tint and opacity.</summary>
    public Color color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so reach its object's handlers).</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>The colour a control's state gives this graphic; multiplies <see cref="color"/> when drawn.</summary>
    public Color stateTint { get; private set; } = Color.White;

    /// <summary>The canvas this graphic is drawn on.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>Sets the state tint (immediately; the kit does not animate colour changes).</summary>
    public void CrossFadeColor(Color target) => stateTint = target;

    /// <summary>True when the screen point lies inside this graphic's rectangle.</summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        Vector3 local = transform.InverseTransformPoint(new Vector3(screenPoint, 0f));
        return rectTransform.rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Draws the graphic into its screen rectangle; <paramref name="tint"/> (state colour and group alpha) multiplies its colour.</summary>
    internal virtual void Draw(UIDrawContext context, Rect screenRect, Color tint) => DrawShape(context, screenRect, color * tint);

    /// <summary>Draws the shape once more in another colour, offset in screen pixels (outline and shadow effects).</summary>
    internal virtual void DrawEffectCopy(UIDrawContext context, Rect screenRect, Color effectColor, Vector2 offset) =>
        DrawShape(context, new Rect(screenRect.x + offset.X, screenRect.y + offset.Y, screenRect.width, screenRect.height), effectColor);

    /// <summary>Draws the shape in exactly this colour.</summary>
    internal abstract void DrawShape(UIDrawContext context, Rect screenRect, Color drawColor);
}

public enum ImageType
{
    Simple,

    /// <summary>Nine-slice: the sprite's border stays unscaled, the centre and edges stretch.</summary>
    Sliced,

    /// <summary>Only <see cref="Image.fillAmount"/> of the image is shown, from <see cref="Image.fillOrigin"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
}

public enum FillOrigin
{
    /// <summary>Left for a horizontal fill, bottom for a vertical one.</summary>
    Start,

    /// <summary>Right for a horizontal fill, top for a vertical one.</summary>
    End,
}

/// <summary>A sprite (or a plain colour when there is none) in the object's rectangle.</summary>
[ContentType("image")]
public sealed class Image : Graphic, ILayoutElement
{
    private float fillAmountValue = 1f;

    public Sprite? sprite { get; set; }

    public ImageType imageType { get; set; } = ImageType.Simple;

    /// <summary>A simple image keeps the sprite's proportions inside its rectangle.</summary>
    public bool preserveAspect { get; set; }

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    public FillOrigin fillOrigin { get; set; } = FillOrigin.Start;

    /// <summary>Shown fraction of a filled image, 0..1.</summary>
    public float fillAmount
    {
        get => fillAmountValue;
        set => fillAmountValue = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Scales the nine-slice border: 2 draws the border half as thick.</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Canvas units per sprite pixel (a sprite at 100 pixels per unit is one unit per pixel).</summary>
    public float pixelsPerUnit => sprite is null ? 1f : 100f / sprite.pixelsPerUnit;

    public bool hasBorder => sprite is not null && sprite.border != Vector4.Zero;

    public float minWidth => imageType == ImageType.Sliced && sprite is not null ? (sprite.border.X + sprite.border.Z) * pixelsPerUnit / pixelsPerUnitMultiplier : 0f;

    public float preferredWidth => sprite is null ? 0f : sprite.rect.width * pixelsPerUnit;

    public float flexibleWidth => -1f;

    public float minHeight => imageType == ImageType.Sliced && sprite is not null ? (sprite.border.Y + sprite.border.W) * pixelsPerUnit / pixelsPerUnitMultiplier : 0f;

    public float preferredHeight => sprite is null ? 0f : sprite.rect.height * pixelsPerUnit;

    public float flexibleHeight => -1f;

    public int layoutPriority => 0;

    /// <summary>Sizes the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null)
        {
            return;
        }
        RectTransform own = rectTransform;
        own.anchorMax = own.anchorMin;
        own.sizeDelta = new Vector2(preferredWidth, preferredHeight);
    }

    internal override void DrawShape(UIDrawContext context, Rect screenRect, Color drawColor)
    {
        if (imageType == ImageType.Filled)
        {
            DrawFilled(context, screenRect, drawColor);
            return;
        }
        if (sprite is null)
        {
            context.drawer.FillRect(screenRect, drawColor);
            return;
        }
        if (imageType == ImageType.Sliced && hasBorder)
        {
            DrawSliced(context, screenRect, drawColor);
            return;
        }
        Rect destination = preserveAspect ? FitAspect(screenRect, sprite.rect.width, sprite.rect.height) : screenRect;
        context.drawer.DrawTexture(sprite.texture, sprite.rect, destination, drawColor);
    }

    private static Rect FitAspect(Rect area, float width, float height)
    {
        if (width <= 0f || height <= 0f || area.width <= 0f || area.height <= 0f)
        {
            return area;
        }
        float scale = MathF.Min(area.width / width, area.height / height);
        float w = width * scale;
        float h = height * scale;
        return new Rect(area.x + ((area.width - w) * 0.5f), area.y + ((area.height - h) * 0.5f), w, h);
    }

    private void DrawFilled(UIDrawContext context, Rect screenRect, Color drawColor)
    {
        float amount = fillAmountValue;
        if (amount <= 0f)
        {
            return;
        }
        Rect source = sprite?.rect ?? default;
        Rect destination = screenRect;
        bool fromEnd = fillOrigin == FillOrigin.End;
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = screenRect.width * amount;
            float sw = source.width * amount;
            destination = new Rect(fromEnd ? screenRect.xMax - w : screenRect.x, screenRect.y, w, screenRect.height);
            source = new Rect(fromEnd ? source.xMax - sw : source.x, source.y, sw, source.height);
        }
        else
        {
            float h = screenRect.height * amount;
            float sh = source.height * amount;
            destination = new Rect(screenRect.x, fromEnd ? screenRect.yMax - h : screenRect.y, screenRect.width, h);
            source = new Rect(source.x, fromEnd ? source.yMax - sh : source.y, source.width, sh);
        }
        if (sprite is null)
        {
            context.drawer.FillRect(destination, drawColor);
        }
        else
        {
            context.drawer.DrawTexture(sprite.texture, source, destination, drawColor);
        }
    }

    /// <summary>Nine pieces: corners at their border size (in screen pixels), edges stretched along one axis, the centre along both.</summary>
    private void DrawSliced(UIDrawContext context, Rect screenRect, Color drawColor)
    {
        Sprite image = sprite!;
        Vector4 border = image.border;
        float unit = pixelsPerUnit / MathF.Max(pixelsPerUnitMultiplier, 1e-4f) * context.scale;
        float left = border.X * unit;
        float bottom = border.Y * unit;
        float right = border.Z * unit;
        float top = border.W * unit;
        // a rectangle smaller than its borders shrinks them in proportion
        float horizontal = left + right;
        if (horizontal > screenRect.width && horizontal > 0f)
        {
            float shrink = screenRect.width / horizontal;
            left *= shrink;
            right *= shrink;
        }
        float vertical = bottom + top;
        if (vertical > screenRect.height && vertical > 0f)
        {
            float shrink = screenRect.height / vertical;
            bottom *= shrink;
            top *= shrink;
        }
        Rect s = image.rect;
        Span<float> sx = stackalloc float[] { s.xMin, s.xMin + border.X, s.xMax - border.Z, s.xMax };
        Span<float> sy = stackalloc float[] { s.yMin, s.yMin + border.Y, s.yMax - border.W, s.yMax };
        Span<float> dx = stackalloc float[] { screenRect.xMin, screenRect.xMin + left, screenRect.xMax - right, screenRect.xMax };
        Span<float> dy = stackalloc float[] { screenRect.yMin, screenRect.yMin + bottom, screenRect.yMax - top, screenRect.yMax };
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                float w = dx[column + 1] - dx[column];
                float h = dy[row + 1] - dy[row];
                float sourceW = sx[column + 1] - sx[column];
                float sourceH = sy[row + 1] - sy[row];
                if (w <= 0f || h <= 0f || sourceW <= 0f || sourceH <= 0f)
                {
                    continue;
                }
                context.drawer.DrawTexture(
                    image.texture, new Rect(sx[column], sy[row], sourceW, sourceH), new Rect(dx[column], dy[row], w, h), drawColor);
            }
        }
    }
}

/// <summary>A texture or a render texture (a camera's picture) shown in the object's rectangle; a plain colour without one.</summary>
[ContentType("rawImage")]
public sealed class RawImage : Graphic
{
    /// <summary>A <see cref="Texture2D"/> or a <see cref="RenderTexture"/>.</summary>
    public Texture? texture { get; set; }

    /// <summary>The part of a <see cref="Texture2D"/> shown, in 0..1 texture coordinates (origin bottom left).</summary>
    public Rect uvRect { get; set; } = new(0f, 0f, 1f, 1f);

    internal override void DrawShape(UIDrawContext context, Rect screenRect, Color drawColor)
    {
        switch (texture)
        {
            case RenderTexture target:
                if (!target.released)
                {
                    context.drawer.DrawRenderTexture(target, screenRect, drawColor);
                }
                break;
            case Texture2D picture:
                Rect uv = uvRect;
                Rect source = new(uv.x * picture.width, uv.y * picture.height, uv.width * picture.width, uv.height * picture.height);
                context.drawer.DrawTexture(picture, source, screenRect, drawColor);
                break;
            default:
                context.drawer.FillRect(screenRect, drawColor);
                break;
        }
    }
}
