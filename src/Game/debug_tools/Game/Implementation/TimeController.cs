using Engine.Content;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;

namespace Game.Implementation;

/// <summary>
/// The developer's time-scale keys, every frame while held: A lowers the engine's time scale by
/// <see cref="difference"/>, S raises it, D sets it back to 1 (D wins over both). The scale stops at 0, and the
/// keys do nothing while a text field has the focus, so typing a name leaves the game's speed alone.
/// </summary>
[ContentType("timeController")]
public sealed class TimeController : Behaviour
{
    public float difference = 0.01f;

    protected override void OnUpdate()
    {
        InputState input = host.input;
        bool lower = input.GetKey(Key.A);
        bool raise = input.GetKey(Key.S);
        bool reset = input.GetKey(Key.D);
        if ((!lower && !raise && !reset) || IsTyping())
        {
            return;
        }
        float scale = host.time.timeScale;
        if (lower)
        {
            scale -= difference;
        }
        if (raise)
        {
            scale += difference;
        }
        if (reset)
        {
            scale = 1f;
        }
        // the engine takes no negative scale; holding A long enough parks it at 0, and S climbs from there
        host.time.timeScale = scale < 0f ? 0f : scale;
    }

    private bool IsTyping() => host.ui.currentSelected?.GetComponent<InputField>() is { isFocused: true };
}
