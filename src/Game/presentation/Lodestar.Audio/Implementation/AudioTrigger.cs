using Engine.Content;
using Lodestar.Audio.Interface;

namespace Lodestar.Audio.Implementation;

/// <summary>A named sound cue ("Merge", "Release"); players map cues to pools, compared by identity.</summary>
[ContentType("audioTrigger")]
public sealed class AudioTrigger : DataAsset, IAudioTrigger
{
}
