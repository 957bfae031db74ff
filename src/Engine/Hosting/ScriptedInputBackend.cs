using System.Globalization;
using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Hosting;

/// <summary>
/// Runs another backend with its input taken from an <see cref="InputScript"/>: each frame the inner
/// backend polls (a window backend told to leave its own mouse and keys alone), then the script's lines
/// for that frame go into the engine's input before any game code reads it. The first frame is 1.
/// A wait line holds the script's frame count until its element is on screen. The script only makes
/// input; it never calls into the game.
/// </summary>
public sealed class ScriptedInputBackend : IPlatformBackend
{
    private readonly IPlatformBackend inner;
    private readonly InputScript script;
    private int next;
    private long frame;
    private Vector2? pointer;

    public ScriptedInputBackend(IPlatformBackend inner, InputScript script)
    {
        this.inner = inner;
        this.script = script;
    }

    public bool shouldClose => inner.shouldClose;

    /// <summary>True once every line of the script has been played.</summary>
    public bool isFinished => next >= script.count;

    public void Initialize(GameHost host) => inner.Initialize(host);

    public double WaitForNextFrame(GameHost host) => inner.WaitForNextFrame(host);

    public void PollInput(GameHost host)
    {
        inner.PollInput(host);
        frame++;
        InputState input = host.input;
        if (pointer is { } held)
        {
            input.SetMousePosition(held);
        }
        while (next < script.count && script[next].frame <= frame)
        {
            if (script[next].action == InputScriptAction.Wait)
            {
                if (FindElement(host, script[next].elementPath!) is null)
                {
                    // the script's clock stands still until the element shows, so later lines keep their distance from it
                    frame--;
                    return;
                }
                next++;
                continue;
            }
            Apply(host, script[next]);
            next++;
        }
    }

    public void Render(GameHost host) => inner.Render(host);

    public void Shutdown(GameHost host) => inner.Shutdown(host);

    private void Apply(GameHost host, InputScriptLine line)
    {
        InputState input = host.input;
        switch (line.action)
        {
            case InputScriptAction.Wheel:
                input.AddScroll(new Vector2(0, line.wheel));
                return;
            case InputScriptAction.KeyDown or InputScriptAction.KeyUp:
                input.SetKey(line.key, line.action == InputScriptAction.KeyDown);
                return;
            case InputScriptAction.Type:
                foreach (char character in line.text ?? string.Empty)
                {
                    input.AddTypedCharacter(character);
                }
                return;
        }
        if (!TryResolve(host, line, out Vector2 position))
        {
            return;
        }
        pointer = position;
        input.SetMousePosition(position);
        if (line.action != InputScriptAction.Move)
        {
            input.SetMouseButton(0, line.action == InputScriptAction.Press);
        }
    }

    private static bool TryResolve(GameHost host, InputScriptLine line, out Vector2 position)
    {
        position = Vector2.Zero;
        switch (line.targetKind)
        {
            case InputScriptTargetKind.Window:
                position = new Vector2(line.point.X, host.input.screenHeight - line.point.Y);
                return true;
            case InputScriptTargetKind.World:
                if (host.rendering.mainCamera is not { } camera)
                {
                    Skip(host, line, "no camera draws the game view");
                    return false;
                }
                Vector3 screen = camera.WorldToScreenPoint(line.point);
                if (screen.Z <= 0f)
                {
                    Skip(host, line, "the point is behind the camera");
                    return false;
                }
                position = new Vector2(screen.X, screen.Y);
                return true;
            default:
                if (FindElement(host, line.elementPath!) is not { } rect)
                {
                    Skip(host, line, "there is no active screen element '" + line.elementPath + "'");
                    return false;
                }
                position = rect.GetScreenRect().center;
                return true;
        }
    }

    private static void Skip(GameHost host, InputScriptLine line, string why) =>
        host.log.Error("Input script line " + line.lineNumber.ToString(CultureInfo.InvariantCulture) + " skipped at frame "
            + line.frame.ToString(CultureInfo.InvariantCulture) + ": " + why + ".");

    /// <summary>The rectangle of the active object at "Root/Child/..." in any loaded scene.</summary>
    private static RectTransform? FindElement(GameHost host, string path)
    {
        int slash = path.IndexOf('/', System.StringComparison.Ordinal);
        string rootName = slash < 0 ? path : path[..slash];
        for (int s = 0; s < host.scenes.sceneCount; s++)
        {
            SceneObject? root = host.scenes.GetSceneAt(s).FindRoot(rootName);
            SceneObject? found = root is null ? null : slash < 0 ? root : root.Find(path[(slash + 1)..]);
            if (found is { activeInHierarchy: true } && found.GetComponent<RectTransform>() is { } rect)
            {
                return rect;
            }
        }
        return null;
    }
}
