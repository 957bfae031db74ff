using System;
using System.Numerics;
using Engine.Content;

namespace Engine.UI;

/// <summary>
/// A slow, uneven flicker of the graphic on the same object, as of a flame: its opacity and size
/// swell and ebb around what was authored, by three slow waves that never quite repeat. It runs on
/// unscaled time, so it keeps going while the game is paused or loading.
/// </summary>
[ContentType("flicker")]
public sealed class Flicker : UIBehaviour
{
    private Graphic? graphic;
    private float baseAlpha = 1f;
    private Vector3 baseScale = Vector3.One;

    // what was authored is known only from the start on; before it there is nothing to put back
    private bool captured;

    /// <summary>How far the opacity swings, as a share of the authored opacity (0.2: from 80 % to 120 %).</summary>
    public float amount { get; set; } = 0.2f;

    /// <summary>How far the size swings, as a share of the authored scale.</summary>
    public float scaleAmount { get; set; } = 0.03f;

    /// <summary>Multiplies the pace of the waves; 1 is a calm flame.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>The flicker's value at <paramref name="seconds"/>: between -1 and 1, changing slowly.</summary>
    public static float Wave(double seconds)
    {
        double t = seconds * 2.0 * Math.PI;
        return (float)((0.55 * Math.Sin(t * 0.37)) + (0.3 * Math.Sin((t * 0.83) + 1.7)) + (0.15 * Math.Sin((t * 1.9) + 4.1)));
    }

    protected override void OnStart()
    {
        graphic = GetComponent<Graphic>();
        baseAlpha = graphic?.color.a ?? 1f;
        baseScale = transform.localScale;
        captured = true;
    }

    protected override void OnUpdate()
    {
        if (!captured)
        {
            return;
        }
        float wave = Wave(host.time.unscaledTime * speed);
        if (graphic is not null)
        {
            graphic.color = graphic.color.WithAlpha(Math.Clamp(baseAlpha * (1f + (amount * wave)), 0f, 1f));
        }
        transform.localScale = baseScale * (1f + (scaleAmount * wave));
    }

    protected override void OnDisable()
    {
        if (captured)
        {
            graphic?.color = graphic.color.WithAlpha(baseAlpha);
            transform.localScale = baseScale;
        }
        base.OnDisable();
    }
}
