using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Animation;

/// <summary>What a receiver does for one signal: calls authored in content, through the same allow-list as the UI's events.</summary>
public sealed class SignalReaction
{
    public SignalAsset? signal;

    /// <summary>Calls to methods marked <see cref="UICallableAttribute"/>, and listeners added in code.</summary>
    public UIEvent reaction = new();
}

/// <summary>
/// Receives a timeline's signals and runs the reactions of the same signal asset. A reaction reaches
/// only methods marked <see cref="UICallableAttribute"/>, so a timeline file can call nothing else.
/// Code that must hear every signal, whichever it is, listens to <see cref="signalReceived"/>.
/// </summary>
[ContentType("signalReceiver")]
public sealed class SignalReceiver : Behaviour
{
    public List<SignalReaction> reactions = new();

    /// <summary>Told every signal the receiver gets, before the reactions run.</summary>
    public event System.Action<SignalAsset>? signalReceived;

    public void OnNotify(SignalAsset signal)
    {
        signalReceived?.Invoke(signal);
        for (int i = 0; i < reactions.Count; i++)
        {
            if (ReferenceEquals(reactions[i].signal, signal))
            {
                reactions[i].reaction.Invoke();
            }
        }
    }
}
