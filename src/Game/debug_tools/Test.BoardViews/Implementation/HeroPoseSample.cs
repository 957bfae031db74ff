using Engine.Animation;
using Engine.Content;
using Engine.Scenes;
using Hero.View.Interface;

namespace Test.BoardViews.Implementation;

/// <summary>
/// Developer scenes only: puts a tool in a hero model's right hand and holds the model in one moment of an
/// animator state, or keeps playing an interact timeline on it, so that a still picture shows the motion.
/// </summary>
[ContentType("heroPoseSample")]
public sealed class HeroPoseSample : Behaviour
{
    /// <summary>The model's hero view (its root's <c>heroViewReference</c>).</summary>
    public HeroViewReference? view;

    /// <summary>Made in the right hand at the start; none leaves the hand empty.</summary>
    public Blueprint? tool;

    /// <summary>The animator state to hold; empty plays <see cref="timeline"/> over and over instead.</summary>
    public string state = string.Empty;

    /// <summary>Where in the state the model is held, in passes of its clip.</summary>
    public float normalizedTime;

    public TimelineAsset? timeline;

    private IHeroView? heroView;
    private TimelinePlayer? player;

    protected override void OnStart()
    {
        heroView = view?.Get();
        if (heroView is null)
        {
            host.log.Error("The hero pose sample '" + sceneObject.name + "' has no hero view.", this);
            return;
        }
        if (tool is not null)
        {
            heroView.EquipRightHand(tool.Instantiate());
        }
        if (state.Length > 0 && heroView.GetSceneObject().GetComponentInChildren<Animator>() is { } animator)
        {
            animator.Play(state, normalizedTime);
            animator.speed = 0f;
            return;
        }
        player = heroView.GetSceneObject().GetComponent<TimelinePlayer>();
        Replay();
    }

    protected override void OnUpdate()
    {
        if (player is not null && !player.isPlaying)
        {
            Replay();
        }
    }

    private void Replay()
    {
        if (timeline is not null)
        {
            heroView?.PlayTimeline(timeline, null);
        }
    }
}
