using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;

namespace Engine.Input;

/// <summary>What one line of an input script does.</summary>
public enum InputScriptAction
{
    Press,
    Move,
    Release,
    Wheel,
    KeyDown,
    KeyUp,

    /// <summary>Types the line's characters in its frame, as the keyboard's text input would.</summary>
    Type,

    /// <summary>Holds the script's clock at its frame until the screen element exists and is active; makes no input.</summary>
    Wait,
}

/// <summary>Where a pointer line points.</summary>
public enum InputScriptTargetKind
{
    /// <summary>No position (wheel and key lines).</summary>
    None,

    /// <summary>Window pixels counted from the top-left corner.</summary>
    Window,

    /// <summary>A world point projected through the camera that draws the game view.</summary>
    World,

    /// <summary>The centre of a screen element named by its scene path.</summary>
    Element,
}

/// <summary>One line of an input script.</summary>
public readonly record struct InputScriptLine(
    int lineNumber,
    long frame,
    InputScriptAction action,
    InputScriptTargetKind targetKind,
    Vector3 point,
    string? elementPath,
    float wheel,
    Key key,
    string? text = null);

/// <summary>
/// A script of input by frame: each line is a frame number (the first frame is 1), an action and a
/// target; <c>#</c> starts a comment. Actions: <c>press</c>, <c>move</c> and <c>release</c> with
/// <c>x,y</c> (window pixels from the top-left corner), <c>world:x,y,z</c> or <c>ui:&lt;scene path&gt;</c>;
/// <c>wheel</c> with an amount (positive is away from the player); <c>keydown</c> and <c>keyup</c> with an
/// engine key name; <c>type</c> with the text typed in that frame (the rest of the line, trimmed); <c>wait</c> with <c>ui:&lt;scene path&gt;</c>, which holds the script at its frame until
/// that element is on screen (later frames count from the frame it appears). The whole script is checked
/// before it is used; a bad line is refused with its number.
/// </summary>
public sealed class InputScript
{
    private readonly InputScriptLine[] lines;

    private InputScript(InputScriptLine[] lines) => this.lines = lines;

    public int count => lines.Length;

    /// <summary>The lines in the order they take effect: by frame, then as written.</summary>
    public InputScriptLine this[int index] => lines[index];

    /// <summary>Reads a script; false with a message naming the first bad line.</summary>
    public static bool TryParse(string text, out InputScript script, out string problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parsed = new List<InputScriptLine>();
        string[] rows = text.Split('\n');
        for (int i = 0; i < rows.Length; i++)
        {
            string row = rows[i];
            int hash = row.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                row = row[..hash];
            }
            row = row.Trim();
            if (row.Length == 0)
            {
                continue;
            }
            if (!TryParseLine(i + 1, row, out InputScriptLine line, out string why))
            {
                script = new InputScript([]);
                problem = "input script line " + (i + 1).ToString(CultureInfo.InvariantCulture) + ": " + why + " (in '" + rows[i].Trim() + "')";
                return false;
            }
            parsed.Add(line);
        }
        // stable: the lines of one frame keep their written order
        InputScriptLine[] sorted = [.. System.Linq.Enumerable.OrderBy(parsed, l => l.frame)];
        script = new InputScript(sorted);
        problem = string.Empty;
        return true;
    }

    private static bool TryParseLine(int number, string row, out InputScriptLine line, out string why)
    {
        line = default;
        string[] parts = row.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 3)
        {
            why = "expected a frame number, an action and a target";
            return false;
        }
        if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame) || frame < 1)
        {
            why = "the frame must be a whole number from 1, not '" + parts[0] + "'";
            return false;
        }
        string target = parts[2].Trim();
        switch (parts[1])
        {
            case "press" or "move" or "release":
                InputScriptAction pointerAction = parts[1] switch
                {
                    "press" => InputScriptAction.Press,
                    "move" => InputScriptAction.Move,
                    _ => InputScriptAction.Release,
                };
                if (target.StartsWith("ui:", StringComparison.Ordinal))
                {
                    string path = target[3..].Trim();
                    if (path.Length == 0)
                    {
                        why = "ui: needs the element's scene path";
                        return false;
                    }
                    line = new InputScriptLine(number, frame, pointerAction, InputScriptTargetKind.Element, Vector3.Zero, path, 0f, Key.None);
                    why = string.Empty;
                    return true;
                }
                bool world = target.StartsWith("world:", StringComparison.Ordinal);
                string numbers = world ? target[6..] : target;
                if (!TryParseNumbers(numbers, world ? 3 : 2, out Vector3 point))
                {
                    why = world ? "world: needs three numbers x,y,z" : "the target must be x,y window pixels, world:x,y,z or ui:<scene path>";
                    return false;
                }
                line = new InputScriptLine(number, frame, pointerAction, world ? InputScriptTargetKind.World : InputScriptTargetKind.Window, point, null, 0f, Key.None);
                why = string.Empty;
                return true;
            case "wait":
                if (!target.StartsWith("ui:", StringComparison.Ordinal) || target[3..].Trim().Length == 0)
                {
                    why = "wait needs ui:<scene path>";
                    return false;
                }
                line = new InputScriptLine(number, frame, InputScriptAction.Wait, InputScriptTargetKind.Element, Vector3.Zero, target[3..].Trim(), 0f, Key.None);
                why = string.Empty;
                return true;
            case "wheel":
                if (!float.TryParse(target, NumberStyles.Float, CultureInfo.InvariantCulture, out float amount) || !float.IsFinite(amount))
                {
                    why = "wheel needs an amount, not '" + target + "'";
                    return false;
                }
                line = new InputScriptLine(number, frame, InputScriptAction.Wheel, InputScriptTargetKind.None, Vector3.Zero, null, amount, Key.None);
                why = string.Empty;
                return true;
            case "keydown" or "keyup":
                if (!TryParseKey(target, out Key key))
                {
                    why = "unknown key '" + target + "'";
                    return false;
                }
                line = new InputScriptLine(number, frame, parts[1] == "keydown" ? InputScriptAction.KeyDown : InputScriptAction.KeyUp, InputScriptTargetKind.None, Vector3.Zero, null, 0f, key);
                why = string.Empty;
                return true;
            case "type":
                line = new InputScriptLine(number, frame, InputScriptAction.Type, InputScriptTargetKind.None, Vector3.Zero, null, 0f, Key.None, target);
                why = string.Empty;
                return true;
            default:
                why = "unknown action '" + parts[1] + "' (press, move, release, wheel, keydown, keyup, type or wait)";
                return false;
        }
    }

    private static bool TryParseKey(string name, out Key key)
    {
        // names only: a number would otherwise be read as any value of the enumeration
        key = Key.None;
        if (name.Length == 0 || !char.IsLetter(name[0]) || name.Contains(',', StringComparison.Ordinal))
        {
            return false;
        }
        return Enum.TryParse(name, ignoreCase: false, out key) && key != Key.None && Enum.IsDefined(key);
    }

    private static bool TryParseNumbers(string text, int count, out Vector3 point)
    {
        point = Vector3.Zero;
        string[] items = text.Split(',');
        if (items.Length != count)
        {
            return false;
        }
        Span<float> values = stackalloc float[3];
        for (int i = 0; i < count; i++)
        {
            if (!float.TryParse(items[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i]))
            {
                return false;
            }
        }
        point = new Vector3(values[0], values[1], values[2]);
        return true;
    }
}
