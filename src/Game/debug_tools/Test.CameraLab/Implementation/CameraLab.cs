/*
 * Drives a camera rig through one setup call and a per-frame update that share the rig and a few
 * flags. ShowScene makes the rig, hooks up input, music and navigation events, opens the first
 * vertex and starts the Tour routine. Until the rig exists OnUpdate does nothing; afterwards it
 * compares the rig's state with the previous frame to log when a move ends, reads keys and
 * refreshes the labels. While the touring flag is set, keys are ignored and neither settled nor
 * pointer views are logged. Navigation events maintain a separate history list, which feeds the
 * history label and the log lines.
 */
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Lodestar.Audio.Interface;
using Lodestar.Camera.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Input.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.Startup.Implementation;
using Lodestar.Startup.Interface;
using RenderCamera = Engine.Rendering.Camera;

namespace Test.CameraLab.Implementation;

/// <summary>
/// The camera lab, a developer scene: a rig made from the scene's template camera over a lit ground, a
/// short tour (a pan, a zoom, a turn), then keys. P pans to the marker, Z and X zoom in and out, T turns
/// a quarter to the right, R resets; 1, 2 and 3 go to the lab's vertices and Backspace goes back. The
/// pointer works as in the game: dragging the ground pans, the wheel zooms and Escape goes back. A label shows the rig and the navigation history; each step is logged with its frame.
/// </summary>
[ContentType("cameraLab")]
public sealed class CameraLab : Behaviour, IDeveloperScene, IGameEventListener<INavigationShowEvent>, IGameEventListener<INavigationHideEvent>
{
    public CameraServiceLocator? cameraServiceLocator;

    public NavigationServiceLocator? navigationServiceLocator;

    public AudioServiceLocator? audioServiceLocator;

    public GameEventServiceLocator? gameEventServiceLocator;

    public InputServiceLocator? inputServiceLocator;

    public IInputHandler? inputHandler;

    public RenderCamera? templateCamera;

    public Transform? marker;

    /// <summary>The ground the anchor stays on, as x, z, width and depth.</summary>
    public Rect bounds = new(-15, -15, 30, 30);

    public float maxZoomIn = 4f;

    public float maxZoomOut = 6f;

    public NavigationVertex[] vertices = [];

    public AudioClip? music;

    public Blueprint? keyPool;

    public TextOverlay? stateLabel;

    public TextOverlay? historyLabel;

    /// <summary>
    /// Vertices shown and not yet hidden, oldest first; changed only by the two HandleEvent
    /// methods.
    /// </summary>
    private readonly List<NavigationVertex> seen = new();
    private ICameraController? rig;
    private bool touring;
    /// <summary>
    /// Whether the previous frame was in a transition outside the tour; the change from true to
    /// false triggers the "settled" line.
    /// </summary>
    private bool wasChanging;
    private bool pointerMoving;
    private Vector3 lastLookAt;
    private float lastZoom;
    /// <summary>
    /// Text last written to the state label, so Show assigns the label only when the text differs.
    /// </summary>
    private string shownState = string.Empty;
    private string shownHistory = string.Empty;

    public ICameraController? cameraController => rig;

    public void ShowScene(IPersistenceService persistence)
    {
        // Leaving here keeps rig null, which turns OnUpdate into a no-op; the later null-forgiving
        // uses of the marker and the navigation locator rely on this check.
        if (cameraServiceLocator is null || navigationServiceLocator is null || templateCamera is null || marker is null)
        {
            host.log.Error("The camera lab is missing a locator, its template camera or its marker.");
            return;
        }
        rig = cameraServiceLocator.Get().InstantiateAndRegisterCameraController(templateCamera, true);
        cameraServiceLocator.Get().SetCurrentCameraController(rig);
        // With the default bounds the anchor ranges from -15 to 15 on both x and z, so the tour's
        // stop at (4, 3) lies inside.
        rig.SetBounds(bounds);
        rig.SetZoomLimits(maxZoomIn, maxZoomOut);
        rig.SetControllable(true);
        // Without a handler or a canvas only this binding is skipped; the lab's keys still work,
        // as ReadKeys polls host.input directly.
        if (inputServiceLocator is not null && inputHandler is not null && GetComponent<DeveloperSceneBoot>()?.canvas is { } canvas)
        {
            inputServiceLocator.Get().SetCurrentInputHandler(canvas, inputHandler);
        }
        audioServiceLocator?.Get().PlayMusic(music);
        // Listeners are added per vertex, and before the GoTo below, so the first vertex's show
        // event also reaches the history.
        foreach (NavigationVertex vertex in vertices)
        {
            gameEventServiceLocator?.Get().AddListener<INavigationShowEvent>(new NavigationEventSignature(vertex), this);
            gameEventServiceLocator?.Get().AddListener<INavigationHideEvent>(new NavigationEventSignature(vertex), this);
        }
        if (vertices.Length > 0)
        {
            navigationServiceLocator.Get().GoTo(vertices[0]);
        }
        StartRoutine(Tour());
    }

    protected override void OnUpdate()
    {
        if (rig is null)
        {
            return;
        }
        bool changing = rig.IsChanging();
        if (wasChanging && !changing && !touring)
        {
            Say("settled at " + Describe());
        }
        // Uses the old wasChanging, so the frame in which a transition ends still counts as
        // settling and its last step is not taken for a pointer move.
        bool settling = changing || wasChanging;
        // Tour transitions are not remembered, so the end of the tour logs no extra "settled"
        // line.
        wasChanging = changing && !touring;
        TellPointerMoves(settling);
        if (!touring)
        {
            ReadKeys();
        }
        Show(stateLabel, "Camera Lab   " + Describe(), ref shownState);
        Show(historyLabel, "History: " + History(), ref shownHistory);
    }

    private static void Show(TextOverlay? label, string text, ref string shown)
    {
        if (label is not null && text != shown)
        {
            shown = text;
            label.text = text;
        }
    }

    /// <summary>
    /// Each step is requested and then waited for, so the pan, the zoom and the turn run one after
    /// another.
    /// </summary>
    private IEnumerator Tour()
    {
        touring = true;
        Say("tour started");
        rig!.PanToLookAt(new Vector3(4, 0, 3));
        yield return WaitUntilSettled();
        rig.TransitionZoom(2f);
        yield return WaitUntilSettled();
        rig.TransitionForward(Turned(rig.GetCamera().transform.forward));
        yield return WaitUntilSettled();
        touring = false;
        Say("tour finished at " + Describe());
    }

    private IEnumerator WaitUntilSettled()
    {
        // Checks once per frame. A transition that IsChanging does not report by the first check
        // is not waited for, and the next step starts at once.
        while (rig!.IsChanging())
        {
            yield return null;
        }
    }

    /// <summary>
    /// Runs only with a rig and outside the tour. The else-if chain lets one command act per frame,
    /// in the order tested, and digits count only when no letter key or Backspace went down.
    /// </summary>
    private void ReadKeys()
    {
        InputState input = host.input;
        if (input.GetKeyDown(Key.P))
        {
            // The marker's height is dropped so that the rig looks at the ground plane, not at a
            // raised point.
            rig!.PanToLookAt(marker!.position with { Y = 0 });
            Act("pan to the marker");
        }
        else if (input.GetKeyDown(Key.Z))
        {
            // Steps are clamped to the rig's limit: with a limit of 4, zoom 3 goes to 4, not 4.5.
            rig!.TransitionZoom(System.Math.Min(rig.GetZoom() + 1.5f, rig.GetMaxZoomIn()));
            Act("zoom in");
        }
        else if (input.GetKeyDown(Key.X))
        {
            // Zooming out runs into negative values, hence the negated limit: with 6, zoom -5 goes
            // to -6, not -6.5.
            rig!.TransitionZoom(System.Math.Max(rig.GetZoom() - 1.5f, -rig.GetMaxZoomOut()));
            Act("zoom out");
        }
        else if (input.GetKeyDown(Key.T))
        {
            // Turned maps a forward of (0, -0.6, 0.8) to (0.8, -0.6, 0); four presses come back to
            // the start.
            rig!.TransitionForward(Turned(rig.GetCamera().transform.forward));
            Act("turn");
        }
        else if (input.GetKeyDown(Key.R))
        {
            rig!.ResetToDefaults();
            rig.PanToLookAt(Vector3.Zero);
            Act("reset");
        }
        else if (input.GetKeyDown(Key.Backspace))
        {
            navigationServiceLocator!.Get().GoBack();
            Act("back, history " + History());
        }
        else
        {
            // Key.Digit1 + i needs the digit keys to be consecutive in the enum; the cap of 9
            // stops at Digit9, so further vertices have no key.
            for (int i = 0; i < vertices.Length && i < 9; i++)
            {
                if (input.GetKeyDown(Key.Digit1 + i))
                {
                    navigationServiceLocator!.Get().GoTo(vertices[i]);
                    Act("go to " + vertices[i].name + ", history " + History());
                }
            }
        }
    }

    // a ground drag or the wheel moves the rig at once: say where the view came to rest
    private void TellPointerMoves(bool settling)
    {
        Vector3 at = rig!.GetLookAtPosition();
        float zoom = rig.GetZoom();
        bool moved = at != lastLookAt || zoom != lastZoom;
        // Stored even while touring or settling, so the first comparison afterwards does not
        // mistake the finished transition for a drag.
        lastLookAt = at;
        lastZoom = zoom;
        if (touring || settling)
        {
            // Drops a pending pointer move when a transition takes over, leaving the "settled"
            // line to report the resting view.
            pointerMoving = false;
            return;
        }
        if (moved)
        {
            pointerMoving = true;
        }
        else if (pointerMoving)
        {
            pointerMoving = false;
            Say("view at " + Describe());
        }
    }

    // a quarter turn to the right around the vertical, keeping the pitch
    private static Vector3 Turned(Vector3 forward) => Vector3.Normalize(new Vector3(forward.Z, forward.Y, -forward.X));

    private void Act(string what)
    {
        if (keyPool is not null)
        {
            audioServiceLocator?.Get().CreateOrGetAudioClipPoolInstance(keyPool)?.Play();
        }
        Say(what);
    }

    private void Say(string what) => host.log.Info("Camera Lab: " + what + " (frame " + host.time.frameCount.ToString(CultureInfo.InvariantCulture) + ")");

    private string Describe()
    {
        Vector3 at = rig!.GetLookAtPosition();
        Vector3 forward = rig.GetCamera().transform.forward;
        return string.Create(CultureInfo.InvariantCulture, $"look at ({at.X:0.0}, {at.Z:0.0})  zoom {rig.GetZoom():0.0}  facing ({forward.X:0.00}, {forward.Z:0.00})");
    }

    // the lab's own copy of the history, kept from the navigation events as a screen would see them
    public void HandleEvent(INavigationShowEvent gameEvent)
    {
        // Only a repeat of the newest vertex is skipped; returning to an earlier one adds it
        // again, as in A > B > A.
        if (seen.Count == 0 || seen[^1] != gameEvent.GetVertex())
        {
            seen.Add(gameEvent.GetVertex());
        }
    }

    public void HandleEvent(INavigationHideEvent gameEvent)
    {
        // Searches from the end, so closing A in A > B > A leaves A > B. A vertex not in the list
        // changes nothing but is still logged.
        int index = seen.LastIndexOf(gameEvent.GetVertex());
        if (index >= 0)
        {
            seen.RemoveAt(index);
        }
        Say("closed " + gameEvent.GetVertex().name + ", history " + History());
    }

    private string History()
    {
        if (seen.Count == 0)
        {
            return "(empty)";
        }
        var text = new StringBuilder();
        for (int i = 0; i < seen.Count; i++)
        {
            text.Append(i == 0 ? string.Empty : " > ").Append(seen[i].name);
        }
        return text.ToString();
    }
}
