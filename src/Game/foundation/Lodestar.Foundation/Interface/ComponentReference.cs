using Engine.Scenes;

namespace Lodestar.Foundation.Interface;

/// <summary>
/// Sits beside a component implementing <typeparamref name="T"/> so that editor data can point at it
/// by interface. One member-less subclass per interface, named after it with the ending Reference.
/// </summary>
public abstract class ComponentReference<T> : Behaviour
    where T : class
{
    /// <summary>The <typeparamref name="T"/> on the same scene object, or null.</summary>
    public T? Get() => GetComponent<T>();
}
