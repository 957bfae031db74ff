using System;
using System.Text;

namespace Engine.Content;

/// <summary>
/// A content file could not be loaded. The message names the file, the object path inside it, the
/// component and the field, e.g. <c>blueprints/ui/Button.blueprint.json: object 'Button/Label', component 'text', field 'fontSize': expected a number</c>.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? objectPath, string? component, string? field, string problem, Exception? inner = null)
        : base(Compose(file, objectPath, component, field, problem), inner)
    {
        this.file = file;
        this.objectPath = objectPath;
        this.component = component;
        this.field = field;
        this.problem = problem;
    }

    /// <summary>The file, relative to content/ with its extension.</summary>
    public string file { get; }

    public string? objectPath { get; }

    /// <summary>The component's type key, when the fault is inside a component.</summary>
    public string? component { get; }

    /// <summary>The field path, e.g. "items[2].count".</summary>
    public string? field { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string problem { get; }

    private static string Compose(string file, string? objectPath, string? component, string? field, string problem)
    {
        StringBuilder text = new(file);
        string separator = ": ";
        if (objectPath is not null)
        {
            text.Append(separator).Append("object '").Append(objectPath).Append('\'');
            separator = ", ";
        }
        if (component is not null)
        {
            text.Append(separator).Append("component '").Append(component).Append('\'');
            separator = ", ";
        }
        if (field is not null)
        {
            text.Append(separator).Append("field '").Append(field).Append('\'');
        }
        return text.Append(": ").Append(problem).ToString();
    }
}

/// <summary>
/// Where a component built from content was written: the file, the object's path in it and the
/// component's type key. Game code that finds a field it cannot work with reports it here, as the
/// content library reports what it cannot read.
/// </summary>
public sealed record ContentOrigin(string file, string objectPath, string component)
{
    /// <summary>The fault of one field of this component, e.g. "installedServiceBlueprints[3]".</summary>
    public ContentException Fault(string field, string problem) => new(file, objectPath, component, field, problem);
}

/// <summary>Where in a file a value is being read; makes the errors.</summary>
internal readonly record struct Where(string file, string? objectPath, string? component, string? field)
{
    public Where Object(string path) => new(file, path, null, null);

    public Where Component(string key) => this with { component = key, field = null };

    public Where Field(string name) => this with { field = field is null ? name : field + "." + name };

    public Where Index(int index) => this with { field = (field ?? string.Empty) + "[" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]" };

    public Where Key(string key) => this with { field = (field ?? string.Empty) + "[\"" + key + "\"]" };

    public ContentException Fail(string problem, Exception? inner = null) => new(file, objectPath, component, field, problem, inner);
}
