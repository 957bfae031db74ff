using System;
using System.Numerics;
using System.Text;

namespace Engine.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger (or the mouse standing in for touch 0) during this frame.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);

/// <summary>
/// What the player did this frame. Screen positions are pixels with the origin at the bottom left
/// and y up. The backend writes it once per frame; everyone else reads it. Every press and release
/// the backend saw since its last poll counts, so a button or key that went down and came back up
/// between two frames (a touchpad tap, a quick key stroke) reads as both down and up in this frame.
/// </summary>
public sealed class InputState
{
    public const int MouseButtonCount = 3;
    public const int MaxTouches = 2;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] keys = new bool[KeyCount];
    private readonly bool[] previousKeys = new bool[KeyCount];
    private readonly bool[] keyPressedThisFrame = new bool[KeyCount];
    private readonly bool[] keyReleasedThisFrame = new bool[KeyCount];
    private readonly bool[] mouse = new bool[MouseButtonCount];
    private readonly bool[] previousMouse = new bool[MouseButtonCount];
    private readonly bool[] mousePressedThisFrame = new bool[MouseButtonCount];
    private readonly bool[] mouseReleasedThisFrame = new bool[MouseButtonCount];
    private readonly Touch[] platformTouches = new Touch[MaxTouches];
    private readonly StringBuilder typed = new();
    private int platformTouchCount;
    private Vector2 previousMousePosition;
    private string typedThisFrame = string.Empty;

    public Vector2 mousePosition { get; private set; }

    /// <summary>Wheel movement this frame; y positive is away from the player.</summary>
    public Vector2 mouseScrollDelta { get; private set; }

    public int screenWidth { get; private set; } = 1280;

    public int screenHeight { get; private set; } = 720;

    /// <summary>True when the platform reports real touches; otherwise the mouse is touch 0.</summary>
    public bool touchSupported { get; set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public string inputString => typedThisFrame;

    public bool anyKeyDown
    {
        get
        {
            for (int i = 1; i < keys.Length; i++)
            {
                if (keyPressedThisFrame[i])
                {
                    return true;
                }
            }
            return GetMouseButtonDown(0) || GetMouseButtonDown(1) || GetMouseButtonDown(2);
        }
    }

    public int touchCount => touchSupported ? platformTouchCount : MouseTouchCount();

    public bool GetKey(Key key) => keys[(int)key];

    /// <summary>True in the frame the key went down (also when it went down and up within one frame).</summary>
    public bool GetKeyDown(Key key) => keyPressedThisFrame[(int)key];

    /// <summary>True in the frame the key came up (also when it went down and up within one frame).</summary>
    public bool GetKeyUp(Key key) => keyReleasedThisFrame[(int)key];

    public bool GetMouseButton(int button) => button is >= 0 and < MouseButtonCount && mouse[button];

    /// <summary>True in the frame the button went down (also when it went down and up within one frame).</summary>
    public bool GetMouseButtonDown(int button) => button is >= 0 and < MouseButtonCount && mousePressedThisFrame[button];

    public bool GetMouseButtonUp(int button) => button is >= 0 and < MouseButtonCount && mouseReleasedThisFrame[button];

    public Touch GetTouch(int index)
    {
        if (index < 0 || index >= touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"Touch {index} does not exist this frame");
        }
        if (touchSupported)
        {
            return platformTouches[index];
        }
        TouchPhase phase = mousePressedThisFrame[0] ? TouchPhase.Began
            : mouseReleasedThisFrame[0] ? TouchPhase.Ended
            : mousePosition != previousMousePosition ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(0, mousePosition, mousePosition - previousMousePosition, phase);
    }

    // ---- written by the backend ----

    /// <summary>Starts a new frame: what was held stays held, per-frame edges and text are cleared.</summary>
    public void BeginFrame()
    {
        Array.Copy(keys, previousKeys, keys.Length);
        Array.Copy(mouse, previousMouse, mouse.Length);
        Array.Clear(mousePressedThisFrame);
        Array.Clear(mouseReleasedThisFrame);
        Array.Clear(keyPressedThisFrame);
        Array.Clear(keyReleasedThisFrame);
        previousMousePosition = mousePosition;
        mouseScrollDelta = Vector2.Zero;
        typed.Clear();
        typedThisFrame = string.Empty;
    }

    /// <summary>Finishes the backend's writes for this frame.</summary>
    public void EndFrame() => typedThisFrame = typed.Length == 0 ? string.Empty : typed.ToString();

    public void SetScreenSize(int width, int height)
    {
        screenWidth = Math.Max(1, width);
        screenHeight = Math.Max(1, height);
    }

    public void SetMousePosition(Vector2 position) => mousePosition = position;

    /// <summary>
    /// The button went down or came up. Call it once per change the platform saw, in order: down
    /// then up within one poll is a press and a release in the same frame.
    /// </summary>
    public void SetMouseButton(int button, bool down)
    {
        if (button is >= 0 and < MouseButtonCount)
        {
            Change(mouse, mousePressedThisFrame, mouseReleasedThisFrame, button, down);
        }
    }

    public void AddScroll(Vector2 delta) => mouseScrollDelta += delta;

    /// <summary>The key went down or came up; like <see cref="SetMouseButton"/>, once per change, in order.</summary>
    public void SetKey(Key key, bool down)
    {
        if (key != Key.None)
        {
            Change(keys, keyPressedThisFrame, keyReleasedThisFrame, (int)key, down);
        }
    }

    /// <summary>Adds a typed character; control characters are dropped here.</summary>
    public void AddTypedCharacter(char character)
    {
        if (!char.IsControl(character))
        {
            typed.Append(character);
        }
    }

    public void SetTouches(ReadOnlySpan<Touch> touches)
    {
        platformTouchCount = Math.Min(touches.Length, MaxTouches);
        touches[..platformTouchCount].CopyTo(platformTouches);
    }

    /// <summary>Records a change of one button or key: its held state and this frame's edge.</summary>
    private static void Change(bool[] held, bool[] pressed, bool[] released, int index, bool down)
    {
        if (held[index] == down)
        {
            return;
        }
        held[index] = down;
        (down ? pressed : released)[index] = true;
    }

    private int MouseTouchCount() => mouse[0] || mousePressedThisFrame[0] || mouseReleasedThisFrame[0] ? 1 : 0;
}
