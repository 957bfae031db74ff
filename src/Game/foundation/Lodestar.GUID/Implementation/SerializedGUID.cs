using System;
using Engine.Content;
using Engine.Scenes;

namespace Lodestar.GUID.Implementation;

/// <summary>
/// Gives its scene object a stable GUID kept as text in editor data, so that data can name the object.
/// An object authored without one gets a fresh GUID on first read, kept in memory for the object's life.
/// </summary>
[ContentType("serializedGuid")]
public sealed class SerializedGUID : Behaviour
{
    /// <summary>The stored form (editor data); may be empty.</summary>
    public string guidString = string.Empty;

    // the all-zero GUID stands for a text not parsed yet
    private Guid parsed;

    public Guid guid
    {
        get
        {
            if (parsed == Guid.Empty)
            {
                if (string.IsNullOrEmpty(guidString))
                {
                    guidString = Guid.NewGuid().ToString("D");
                }
                parsed = Guid.Parse(guidString);
            }
            return parsed;
        }
        set
        {
            guidString = value.ToString("D");
            parsed = Guid.Parse(guidString);
        }
    }
}
