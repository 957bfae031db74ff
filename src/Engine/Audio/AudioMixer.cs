using System;
using System.Collections.Generic;
using Engine.Content;

namespace Engine.Audio;

/// <summary>Decibels to linear gain and back; -80 dB and below is silence.</summary>
public static class Decibels
{
    public const float Silence = -80f;

    public static float ToGain(float decibels) =>
        float.IsNaN(decibels) || decibels <= Silence ? 0f : MathF.Pow(10f, decibels / 20f);

    public static float FromGain(float gain) =>
        gain <= 0f || float.IsNaN(gain) ? Silence : MathF.Max(Silence, 20f * MathF.Log10(gain));
}

/// <summary>A node of a mixer: its own volume in dB, under its parent's.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
        path = parent is null ? name : parent.path + "/" + name;
    }

    public AudioMixer audioMixer { get; }

    public string name { get; }

    /// <summary>"Master/Effects/UI".</summary>
    public string path { get; }

    public AudioMixerGroup? parent { get; }

    public float volumeDecibels { get; set; }

    /// <summary>The gain a sound routed here plays at: this group's and every parent's, multiplied.</summary>
    public float effectiveGain
    {
        get
        {
            float gain = 1f;
            for (AudioMixerGroup? group = this; group is not null; group = group.parent)
            {
                gain *= Decibels.ToGain(group.volumeDecibels);
            }
            return gain;
        }
    }

    public override string ToString() => path;
}

/// <summary>
/// A tree of groups under "Master", and named parameters exposed to code that set a group's volume in dB.
/// </summary>
[ContentType("audioMixer")]
public sealed class AudioMixer : DataAsset
{
    private readonly List<AudioMixerGroup> groups = new();
    private readonly Dictionary<string, AudioMixerGroup> exposed = new(StringComparer.Ordinal);

    public AudioMixer()
        : this("Mixer")
    {
    }

    public AudioMixer(string name)
    {
        this.name = name;
        master = new AudioMixerGroup(this, "Master", null);
        groups.Add(master);
    }

    /// <summary>Authored: the group paths below Master ("Music", "Effects/UI").</summary>
    public List<string> groupPaths
    {
        get
        {
            var paths = new List<string>();
            foreach (AudioMixerGroup group in groups)
            {
                if (group != master)
                {
                    paths.Add(group.path["Master/".Length..]);
                }
            }
            return paths;
        }
        set
        {
            foreach (string path in value)
            {
                AddGroup(path);
            }
        }
    }

    /// <summary>Authored: named volume parameters and the group each one sets.</summary>
    public List<ExposedVolume> exposedVolumes
    {
        get
        {
            var list = new List<ExposedVolume>();
            foreach (KeyValuePair<string, AudioMixerGroup> pair in exposed)
            {
                list.Add(new ExposedVolume { parameter = pair.Key, group = pair.Value.path });
            }
            return list;
        }
        set
        {
            foreach (ExposedVolume entry in value)
            {
                AudioMixerGroup[] matches = FindMatchingGroups(entry.group);
                if (matches.Length != 1)
                {
                    throw new ArgumentException($"Exposed volume '{entry.parameter}' names group '{entry.group}', which matches {matches.Length} groups");
                }
                ExposeVolume(entry.parameter, matches[0]);
            }
        }
    }

    public AudioMixerGroup master { get; }

    public IReadOnlyList<AudioMixerGroup> allGroups => groups;

    /// <summary>Adds (or finds) the group at a path below Master, such as "Effects/UI", making the groups on the way.</summary>
    public AudioMixerGroup AddGroup(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        AudioMixerGroup current = master;
        string[] parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        for (int i = 0; i < parts.Length; i++)
        {
            string part = parts[i];
            if (i == 0 && part == master.name)
            {
                continue;
            }
            AudioMixerGroup? child = null;
            foreach (AudioMixerGroup group in groups)
            {
                if (group.parent == current && group.name == part)
                {
                    child = group;
                    break;
                }
            }
            if (child is null)
            {
                child = new AudioMixerGroup(this, part, current);
                groups.Add(child);
            }
            current = child;
        }
        return current;
    }

    /// <summary>Groups whose path ends with <paramref name="subPath"/> (whole names only): "UI" finds "Master/Effects/UI".</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var found = new List<AudioMixerGroup>();
        string trimmed = subPath.Trim('/');
        foreach (AudioMixerGroup group in groups)
        {
            if (trimmed.Length == 0 || group.path == trimmed || group.path.EndsWith("/" + trimmed, StringComparison.Ordinal))
            {
                found.Add(group);
            }
        }
        return found.ToArray();
    }

    /// <summary>The groups without children of their own, in the order they were added ("Music", "Effects/UI"); Master alone when it has none.</summary>
    public AudioMixerGroup[] FindLeafGroups()
    {
        var leaves = new List<AudioMixerGroup>();
        foreach (AudioMixerGroup group in groups)
        {
            bool hasChild = false;
            foreach (AudioMixerGroup other in groups)
            {
                if (other.parent == group)
                {
                    hasChild = true;
                    break;
                }
            }
            if (!hasChild)
            {
                leaves.Add(group);
            }
        }
        return leaves.ToArray();
    }

    /// <summary>Exposes the volume of <paramref name="group"/> as a named parameter.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (group.audioMixer != this)
        {
            throw new ArgumentException($"Group '{group.path}' belongs to another mixer", nameof(group));
        }
        exposed[parameter] = group;
    }

    /// <summary>Sets an exposed volume in dB; false for a name nobody exposed.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!exposed.TryGetValue(parameter, out AudioMixerGroup? group) || float.IsNaN(decibels))
        {
            return false;
        }
        group.volumeDecibels = Math.Clamp(decibels, Decibels.Silence, 20f);
        return true;
    }

    public bool GetFloat(string parameter, out float decibels)
    {
        if (exposed.TryGetValue(parameter, out AudioMixerGroup? group))
        {
            decibels = group.volumeDecibels;
            return true;
        }
        decibels = 0;
        return false;
    }
}

/// <summary>Names one group of a mixer by its sub-path, so that content can point at the group itself.</summary>
[ContentType("audioMixerGroup")]
public sealed class AudioMixerGroupAsset : DataAsset, IDataAssetOf<AudioMixerGroup>
{
    private AudioMixerGroup? group;

    public AudioMixer? mixer { get; set; }

    /// <summary>The group's sub-path in the mixer ("Music"); it must match exactly one group.</summary>
    public string path { get; set; } = string.Empty;

    [DontSerialize]
    public AudioMixerGroup value
    {
        get
        {
            if (group is null)
            {
                AudioMixerGroup[] matches = (mixer ?? throw new InvalidOperationException($"Mixer group asset '{name}' names no mixer")).FindMatchingGroups(path);
                group = matches.Length == 1 ? matches[0] : throw new InvalidOperationException($"Mixer group asset '{name}' names '{path}', which matches {matches.Length} groups");
            }
            return group;
        }
    }
}

/// <summary>An exposed volume parameter: its name and the sub-path of the group it sets.</summary>
public sealed class ExposedVolume
{
    public string parameter { get; set; } = string.Empty;

    public string group { get; set; } = string.Empty;
}
