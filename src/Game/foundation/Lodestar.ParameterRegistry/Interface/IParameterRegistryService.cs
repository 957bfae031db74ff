using Engine.Content;
using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Engine.Scenes;
using Lodestar.Foundation.Interface;

namespace Lodestar.ParameterRegistry.Interface;

/// <summary>
/// Finds data definitions: blueprints in resource folders (content/resources/&lt;folder&gt;), registered
/// by their owner under a cache key and found by exact, case-sensitive name.
/// </summary>
public interface IParameterRegistryService : IService
{
    /// <summary>
    /// Registers a folder. Defaults: cache key = the parameter interface's name (for example IItem),
    /// parameter key = the blueprint's name, no validation.
    /// </summary>
    void LoadParameters<TComponentReference, TParameter>(
        string resourcesPath, string? cacheKey, Func<TComponentReference, string>? getParameterKey, Func<TComponentReference, bool>? isValid)
        where TComponentReference : Component
        where TParameter : class;

    bool TryGetParameter<TParameter>(string parameterKey, [NotNullWhen(true)] out TParameter? parameter)
        where TParameter : class;

    bool TryGetParameter<TParameter>(string parameterKey, string? cacheKey, [NotNullWhen(true)] out TParameter? parameter)
        where TParameter : class;

    /// <summary>Every definition of the cache key's folders, also in lazy mode after single lookups.</summary>
    IReadOnlyList<TParameter> GetAllParameters<TParameter>(string? cacheKey)
        where TParameter : class;
}

[ContentType("parameterRegistryServiceLocator")]
public sealed class ParameterRegistryServiceLocator : ServiceLocator<IParameterRegistryService>
{
}
