using System;
using System.Runtime.CompilerServices;
using Engine.Scenes;

namespace Lodestar.Foundation.Interface;

/// <summary>
/// The fault of a field a component needs and was left unset. A component built from content names its
/// file, object and field, as the content library names what it cannot read; one made in code keeps its
/// own message.
/// </summary>
public static class UnsetField
{
    public static Exception Fault(Component owner, string field, string inCode) =>
        owner.contentOrigin is { } origin ? origin.Fault(field, "is not set") : new InvalidOperationException(inCode);

    /// <summary>The value, or the fault of its field (named from the argument) when it is null.</summary>
    public static T Require<T>(Component owner, T? value, string inCode, [CallerArgumentExpression(nameof(value))] string field = "")
        where T : class => value ?? throw Fault(owner, field, inCode);
}
