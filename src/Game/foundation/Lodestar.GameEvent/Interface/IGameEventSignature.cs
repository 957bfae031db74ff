namespace Lodestar.GameEvent.Interface;

/// <summary>What a listener subscribes to: a key built by each event family from its type and arguments.</summary>
public interface IGameEventSignature
{
    /// <summary>The text that events and listeners are matched by (ordinal, case-sensitive).</summary>
    string GetKey();
}

/// <summary>The key most event families share.</summary>
public static class GameEventKeys
{
    /// <summary>The type's identifier; with argument objects, then ":" and their names joined by ",".</summary>
    public static string Key(string? identifier, System.Collections.Generic.IReadOnlyList<Engine.Scenes.SceneObject?>? arguments)
    {
        identifier ??= string.Empty;
        if (arguments is null || arguments.Count == 0)
        {
            return identifier;
        }
        string[] names = new string[arguments.Count];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = arguments[i]?.name ?? string.Empty;
        }
        return identifier + ":" + string.Join(",", names);
    }
}
