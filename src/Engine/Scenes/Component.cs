using Engine.Hosting;

namespace Engine.Scenes;

/// <summary>A part of a scene object. Plain components hold data; <see cref="Behaviour"/> adds hooks.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? owner;

    /// <summary>The faults (type and message) of this component's hooks, drawing or events logged so far; null until the first.</summary>
    internal System.Collections.Generic.HashSet<string>? loggedFaults;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject sceneObject => owner ?? throw new System.InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    public Transform transform => sceneObject.transform;

    public override string name
    {
        get => owner?.name ?? GetType().Name;
        set => sceneObject.name = value;
    }

    /// <summary>Where the component was written in content, when it was built from a blueprint or scene; null for one made in code.</summary>
    public Content.ContentOrigin? contentOrigin { get; internal set; }

    /// <summary>The host running this component's scene.</summary>
    public GameHost host => sceneObject.host;

    internal SceneObject? sceneObjectOrNull => owner;

    internal void Attach(SceneObject target) => owner = target;

    public T? GetComponent<T>()
        where T : class => sceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => sceneObject.TryGetComponent(out component);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => sceneObject.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);

    private protected override void QueueDestroy() => sceneObject.host.QueueDestroy(this);

    internal override void DestroyNow() => sceneObject.RemoveComponentNow(this);

    /// <summary>Called when the component is copied, after every field was copied and re-pointed.</summary>
    protected internal virtual void OnCopied()
    {
    }
}
