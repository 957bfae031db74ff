using System.Diagnostics.CodeAnalysis;

namespace Lodestar.Template.Interface;

/// <summary>What a template's marker stands for: a data definition that can be made at the marker.</summary>
public interface ITemplateObject
{
}

/// <summary>Converts what a template marks into what gets made there.</summary>
public interface ITemplate<in TInput, TOutput>
    where TOutput : class
{
    /// <summary>The output that stands for the input; false and none when there is none.</summary>
    bool TryConvert(TInput input, [NotNullWhen(true)] out TOutput? output);
}
