/*
 * Moves a character between random ground points with a two-state update: a null destination means
 * standing, any other means walking. Standing counts down the pause and then picks a point;
 * walking steps towards it, turns the character and feeds the animator, and arrival clears the
 * destination and restarts the pause. The countdown begins at zero, so the first update picks a
 * point without waiting.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Content;
using Engine.Scenes;

namespace Base.NPC.Implementation;

/// <summary>
/// A character that walks the square for decoration: to a random point within 5 of (5, 0, 5), then
/// stands for 3 seconds, then walks again.
/// </summary>
[ContentType("baseWanderer")]
public sealed class BaseWanderer : Behaviour
{
    public const float SecondsBetweenMoves = 3f;
    public const string ForwardParameter = "Forward";

    public float speed = 5f;

    private Animator? animator;
    private Vector3? destination;
    private float forward;
    private float secondsUntilMove;

    /// <summary>Where the character walks now; none while it stands.</summary>
    public Vector3? currentDestination => destination;

    protected override void OnStart() => animator = sceneObject.GetComponentInChildren<Animator>();

    protected override void OnUpdate()
    {
        float delta = host.time.deltaTime;
        if (destination is not { } target)
        {
            animator?.SetFloat(ForwardParameter, 0f);
            if (secondsUntilMove > 0f)
            {
                secondsUntilMove -= delta;
                return;
            }
            Vector2 disc = host.random.insideUnitCircle;
            // Shifts the unit disc so that X and Z run from 0 to 10: (0.6, -0.8) gives (8, 0, 1).
            destination = new Vector3((disc.X + 1f) * 5f, 0f, (disc.Y + 1f) * 5f);
            return;
        }
        Vector3 position = transform.position;
        Vector3 offset = target - position;
        float step = speed * delta;
        // Landing on the target when it is within one step prevents overshooting, and keeps
        // Normalize from a zero offset.
        Vector3 moved = offset.Length() <= step ? target : position + Vector3.Normalize(offset) * step;
        transform.position = moved;
        Vector3 ahead = target - moved;
        if (ahead.LengthSquared() > 0f)
        {
            transform.LookAt(moved + new Vector3(ahead.X, 0f, ahead.Z), Vector3.UnitY);
        }
        // Rises by 2 per second up to 1, so from 0 it takes half a second.
        forward = System.MathF.Min(1f, forward + 2f * delta);
        animator?.SetFloat(ForwardParameter, forward);
        if (Vector3.DistanceSquared(moved, target) < 1e-10f)
        {
            destination = null;
            secondsUntilMove = SecondsBetweenMoves;
        }
    }
}
