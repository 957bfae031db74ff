using System;
using System.Collections.Generic;
using Engine.Scenes;

namespace Engine.Content;

public sealed partial class ContentLibrary
{
    void ISceneSource.PrepareInBackground(string sceneName) => ParseReferencedBlueprints();

    /// <summary>
    /// Parses every blueprint a parsed file refers to and every blueprint of the resource folders (which
    /// the game looks up by name), and what those refer to in turn, so that the first copy of each made
    /// later finds it parsed. Runs on the loading worker after a background scene build,
    /// where it costs the loading screen nothing, instead of on the scene's first frame. A blueprint that
    /// does not parse is left alone: its first use reports the fault as it always did.
    /// </summary>
    /// <summary>True once the blueprint or scene at the path was parsed and kept.</summary>
    internal bool IsParsed(string path)
    {
        lock (gate)
        {
            return models.ContainsKey(path);
        }
    }

    internal void ParseReferencedBlueprints()
    {
        HashSet<string> tried = new(StringComparer.Ordinal);
        List<string> next = new();
        void Consider(IEnumerable<string> paths)
        {
            foreach (string path in paths)
            {
                if (!models.ContainsKey(path) && tried.Add(path))
                {
                    next.Add(path);
                }
            }
        }
        lock (gate)
        {
            foreach (SortedDictionary<string, string> folder in resources.Values)
            {
                Consider(folder.Values);
            }
        }
        while (true)
        {
            lock (gate)
            {
                Consider(handles.Keys);
            }
            if (next.Count == 0)
            {
                return;
            }
            foreach (string path in next)
            {
                // one file per hold of the gate, so the frame thread never waits long for the library
                lock (gate)
                {
                    if (models.ContainsKey(path) || !files.TryGetValue(path, out ContentFile? file))
                    {
                        continue;
                    }
                    try
                    {
                        GetModel(file, new Where(path, null, null, null));
                    }
                    catch (Exception fault) when (fault is ContentException or InvalidOperationException or ArgumentException or FormatException or System.IO.IOException)
                    {
                        // not parsed, not kept: the first copy of this blueprint meets the same fault and reports it
                    }
                }
            }
            next.Clear();
        }
    }
}
