using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Quest.Event.Interface;

namespace Lodestar.Quest.Event.Implementation;

/// <summary>A quest event: the signature it was made from and its signed progress delta.</summary>
public sealed class QuestEvent : IQuestEvent
{
    // boxed once: the bus asks for the signature on every dispatch
    private readonly IGameEventSignature signature;
    private readonly int progressDelta;

    public QuestEvent(QuestEventSignature signature, int progressDelta)
    {
        this.signature = signature;
        this.progressDelta = progressDelta;
    }

    public IGameEventSignature GetSignature() => signature;

    public int GetProgressDelta() => progressDelta;
}

[ContentType("questEventFactoryService")]
public sealed class QuestEventFactoryService : Service, IQuestEventFactoryService
{
    public IQuestEvent CreateQuestEvent(QuestEventSignature signature, int progressDelta) => new QuestEvent(signature, progressDelta);
}
