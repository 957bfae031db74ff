using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Audio.Interface;

namespace Lodestar.Audio.Implementation;

/// <summary>Maps an object's sound cues to clip pools; a later mapping of the same cue replaces an earlier one.</summary>
[ContentType("audioClipPlayer")]
public sealed class AudioClipPlayer : Behaviour, IAudioClipPlayer
{
    public Mapping[] mappings = [];

    public AudioServiceLocator? audioServiceLocator;

    private readonly Dictionary<IAudioTrigger, IAudioClipPool> poolsByTrigger = new();

    public void Play(IAudioTrigger trigger)
    {
        if (trigger is not null && poolsByTrigger.TryGetValue(trigger, out IAudioClipPool? pool))
        {
            pool.Play();
        }
    }

    protected override void OnStart()
    {
        foreach (Mapping mapping in mappings)
        {
            if (mapping.trigger is null)
            {
                continue;
            }
            IAudioClipPool? pool = audioServiceLocator?.Get().CreateOrGetAudioClipPoolInstance(mapping.clipPool);
            if (pool is not null)
            {
                poolsByTrigger[mapping.trigger] = pool;
            }
        }
    }

    /// <summary>A sound cue and the pool blueprint it plays.</summary>
    public sealed class Mapping
    {
        public AudioTrigger? trigger;

        public Blueprint? clipPool;
    }
}
