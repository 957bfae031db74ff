using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Input;
using RL = Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Copies raylib's mouse, wheel, keyboard, typed characters and touches into the host's input state.
/// Every press and release since the last poll reaches the input state, in order, so one that went
/// down and up between two frames still counts: keys through raylib's queue of pressed keys, mouse
/// buttons through the display's own button events where there are some (X11), since raylib keeps
/// only the button state of the frame. Those come with where each was made and are played into the
/// frames at those places, so a press, moves and a release between two frames drag as a slow drag does.
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    private const int RaylibKeyCodes = 512;
    private static readonly RL.MouseButton[] Buttons = { RL.MouseButton.Left, RL.MouseButton.Right, RL.MouseButton.Middle };
    private readonly RL.KeyboardKey[] keyMap;
    private readonly Key[] keyFromRaylib = new Key[RaylibKeyCodes];
    private readonly bool[] pressedSincePoll;
    private readonly List<(int button, bool down, Vector2 position)> buttonChanges = new();
    private readonly PointerButtonQueue buttonQueue = new();
    private readonly Touch[] touches = new Touch[InputState.MaxTouches];
    private readonly Vector2[] lastTouchPositions = new Vector2[InputState.MaxTouches];
    private X11ButtonEvents? buttonEvents;
    private int lastTouchCount;

    public RaylibInput()
    {
        Key[] keys = Enum.GetValues<Key>();
        keyMap = new RL.KeyboardKey[keys.Length];
        pressedSincePoll = new bool[keys.Length];
        foreach (Key key in keys)
        {
            RL.KeyboardKey mapped = Map(key);
            keyMap[(int)key] = mapped;
            if (mapped != RL.KeyboardKey.Null && (int)mapped < RaylibKeyCodes)
            {
                keyFromRaylib[(int)mapped] = key;
            }
        }
    }

    /// <summary>True when the platform reports real touches (not the mouse standing in for one).</summary>
    public bool touchScreen { get; set; }

    /// <summary>Starts reading the display's button events; call once the window is open.</summary>
    public void OpenButtonEvents() => buttonEvents ??= X11ButtonEvents.TryOpen();

    public void Poll(InputState input, int screenWidth, int screenHeight)
    {
        input.SetScreenSize(screenWidth, screenHeight);
        Vector2 mouse = RL.Raylib.GetMousePosition();
        input.SetMousePosition(new Vector2(mouse.X, screenHeight - mouse.Y));
        PollButtons(input, mouse, screenWidth, screenHeight);
        Vector2 wheel = RL.Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            input.AddScroll(wheel);
        }
        PollKeys(input);
        for (int codepoint = RL.Raylib.GetCharPressed(); codepoint != 0; codepoint = RL.Raylib.GetCharPressed())
        {
            AddCodepoint(input, codepoint);
        }
        if (touchScreen)
        {
            PollTouches(input, screenHeight);
        }
    }

    public void Dispose()
    {
        buttonEvents?.Dispose();
        buttonEvents = null;
    }

    private void PollButtons(InputState input, Vector2 mouse, int screenWidth, int screenHeight)
    {
        if (buttonEvents is null)
        {
            for (int b = 0; b < Buttons.Length; b++)
            {
                input.SetMouseButton(b, RL.Raylib.IsMouseButtonDown(Buttons[b]));
            }
            return;
        }
        buttonChanges.Clear();
        // raylib keeps the last place inside the window while the pointer is elsewhere
        buttonEvents.Drain(buttonChanges, RL.Raylib.IsCursorOnScreen() ? mouse : new Vector2(-1, -1));
        foreach ((int button, bool down, Vector2 position) in buttonChanges)
        {
            // the events are the whole display's: a press elsewhere is another program's, but a
            // press of ours ends wherever it is released
            bool overWindow = position.X >= 0 && position.Y >= 0 && position.X < screenWidth && position.Y < screenHeight;
            if (!down || overWindow)
            {
                buttonQueue.Add(new PointerButtonEvent(button, down, new Vector2(position.X, screenHeight - position.Y)));
            }
        }
        buttonQueue.Apply(input, input.mousePosition);
    }

    private void PollKeys(InputState input)
    {
        Array.Clear(pressedSincePoll);
        for (int code = RL.Raylib.GetKeyPressed(); code != 0; code = RL.Raylib.GetKeyPressed())
        {
            if (code is > 0 and < RaylibKeyCodes && keyFromRaylib[code] != Key.None)
            {
                pressedSincePoll[(int)keyFromRaylib[code]] = true;
            }
        }
        for (int k = 1; k < keyMap.Length; k++)
        {
            if (keyMap[k] == RL.KeyboardKey.Null)
            {
                continue;
            }
            var key = (Key)k;
            if (pressedSincePoll[k])
            {
                // a key still held from before went up and down again since the last poll
                if (input.GetKey(key))
                {
                    input.SetKey(key, false);
                }
                input.SetKey(key, true);
            }
            input.SetKey(key, RL.Raylib.IsKeyDown(keyMap[k]));
        }
    }

    private void PollTouches(InputState input, int screenHeight)
    {
        int count = Math.Min(RL.Raylib.GetTouchPointCount(), InputState.MaxTouches);
        for (int i = 0; i < count; i++)
        {
            Vector2 raw = RL.Raylib.GetTouchPosition(i);
            var position = new Vector2(raw.X, screenHeight - raw.Y);
            bool began = i >= lastTouchCount;
            Vector2 delta = began ? Vector2.Zero : position - lastTouchPositions[i];
            TouchPhase phase = began ? TouchPhase.Began : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            touches[i] = new Touch(RL.Raylib.GetTouchPointId(i), position, delta, phase);
            lastTouchPositions[i] = position;
        }
        int reported = count;
        for (int i = count; i < lastTouchCount && reported < InputState.MaxTouches; i++)
        {
            touches[reported++] = new Touch(i, lastTouchPositions[i], Vector2.Zero, TouchPhase.Ended);
        }
        lastTouchCount = count;
        input.SetTouches(touches.AsSpan(0, reported));
    }

    private static void AddCodepoint(InputState input, int codepoint)
    {
        if (codepoint < 32 || codepoint == 127)
        {
            return;
        }
        if (codepoint <= 0xFFFF)
        {
            input.AddTypedCharacter((char)codepoint);
            return;
        }
        if (codepoint <= 0x10FFFF)
        {
            string pair = char.ConvertFromUtf32(codepoint);
            input.AddTypedCharacter(pair[0]);
            input.AddTypedCharacter(pair[1]);
        }
    }

    private static RL.KeyboardKey Map(Key key)
    {
        if (key is >= Key.A and <= Key.Z)
        {
            return RL.KeyboardKey.A + (key - Key.A);
        }
        if (key is >= Key.Digit0 and <= Key.Digit9)
        {
            return RL.KeyboardKey.Zero + (key - Key.Digit0);
        }
        if (key is >= Key.F1 and <= Key.F12)
        {
            return RL.KeyboardKey.F1 + (key - Key.F1);
        }
        return key switch
        {
            Key.Escape => RL.KeyboardKey.Escape,
            Key.Enter => RL.KeyboardKey.Enter,
            Key.Backspace => RL.KeyboardKey.Backspace,
            Key.Tab => RL.KeyboardKey.Tab,
            Key.Space => RL.KeyboardKey.Space,
            Key.Delete => RL.KeyboardKey.Delete,
            Key.Insert => RL.KeyboardKey.Insert,
            Key.Left => RL.KeyboardKey.Left,
            Key.Right => RL.KeyboardKey.Right,
            Key.Up => RL.KeyboardKey.Up,
            Key.Down => RL.KeyboardKey.Down,
            Key.Home => RL.KeyboardKey.Home,
            Key.End => RL.KeyboardKey.End,
            Key.PageUp => RL.KeyboardKey.PageUp,
            Key.PageDown => RL.KeyboardKey.PageDown,
            Key.LeftShift => RL.KeyboardKey.LeftShift,
            Key.RightShift => RL.KeyboardKey.RightShift,
            Key.LeftControl => RL.KeyboardKey.LeftControl,
            Key.RightControl => RL.KeyboardKey.RightControl,
            Key.LeftAlt => RL.KeyboardKey.LeftAlt,
            Key.RightAlt => RL.KeyboardKey.RightAlt,
            Key.Minus => RL.KeyboardKey.Minus,
            Key.Equals => RL.KeyboardKey.Equal,
            Key.Backquote => RL.KeyboardKey.Grave,
            Key.Comma => RL.KeyboardKey.Comma,
            Key.Period => RL.KeyboardKey.Period,
            Key.Slash => RL.KeyboardKey.Slash,
            _ => RL.KeyboardKey.Null,
        };
    }
}
