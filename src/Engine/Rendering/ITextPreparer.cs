namespace Engine.Rendering;

/// <summary>
/// A backend's way of getting ready, off the frame thread, what drawing text of a font at a size will
/// need (the atlas its glyphs are drawn from), so that the first frame drawing it does not make it.
/// Asking again for what was asked before costs nothing; the picture is the same either way.
/// </summary>
public interface ITextPreparer
{
    /// <summary>Starts getting ready text of <paramref name="size"/> pixels in <paramref name="font"/>; any thread, returns at once.</summary>
    void PrepareText(Font font, float size);
}
