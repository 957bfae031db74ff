using System;
using Engine.Content;

namespace Engine.Hosting;

public sealed partial class GameHost
{
    private ContentLibrary? contentValue;

    /// <summary>The content library scenes and blueprints come from; setting it makes it the scene source too.</summary>
    public ContentLibrary content
    {
        get => contentValue ?? throw new InvalidOperationException("No content library is set on this host");
        set
        {
            contentValue = value ?? throw new ArgumentNullException(nameof(value));
            scenes.source = value;
        }
    }

    public bool hasContent => contentValue is not null;
}
