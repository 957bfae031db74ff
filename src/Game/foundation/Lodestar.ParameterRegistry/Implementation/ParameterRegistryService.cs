/*
 * Gives other services named lookup of data definitions by passing each call to one registry,
 * which holds the folders, caches and lookup rules. That registry is built on the first call from
 * the fields as they stand then, so the content source and the preload choice must be set before
 * it. Blueprints come from the host's content library and become shared definition objects.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Engine.Content;
using Engine.Scenes;
using Lodestar.DebugSettings.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.ParameterRegistry.Interface;

namespace Lodestar.ParameterRegistry.Implementation;

/// <summary>The parameter registry over the resource folders of the host's content.</summary>
[ContentType("parameterRegistryService")]
public sealed class ParameterRegistryService : Service, IParameterRegistryService
{
    /// <summary>Load a folder whole when it is registered; otherwise each blueprint on its first lookup.</summary>
    public bool preloadParameters;

    /// <summary>
    /// Without this locator no definition is validated.
    /// </summary>
    public DebugSettingsServiceLocator? debugSettingsServiceLocator;
    /// <summary>
    /// Without this locator, duplicates and invalid definitions go unreported.
    /// </summary>
    public FailureServiceLocator? failureServiceLocator;

    private ParameterRegistry? registry;

    /// <summary>Where definitions come from; the host's content folders unless a test sets another.</summary>
    internal IParameterSource? source { get; set; }

    /// <summary>
    /// The source and preload flag are read once, here; the two callbacks read their locators at
    /// each call, so those may be set later.
    /// </summary>
    private ParameterRegistry parameters => registry ??= new ParameterRegistry(
        source ?? new ContentParameterSource(host.content),
        preloadParameters,
        () => debugSettingsServiceLocator?.Get().ShouldValidateParameters() ?? false,
        message => failureServiceLocator?.Get().Fail(message, sceneObject, false, false, false));

    /// <summary>
    /// When preloading, the first definition under a key stays and a later duplicate is only
    /// reported.
    /// </summary>
    public void LoadParameters<TComponentReference, TParameter>(
        string resourcesPath, string? cacheKey, Func<TComponentReference, string>? getParameterKey, Func<TComponentReference, bool>? isValid)
        where TComponentReference : Component
        where TParameter : class =>
        parameters.LoadParameters<TComponentReference, TParameter>(resourcesPath, cacheKey, getParameterKey, isValid);

    /// <summary>
    /// The null cache key falls back to the type's name, so a lookup of IItem searches under
    /// "IItem".
    /// </summary>
    public bool TryGetParameter<TParameter>(string parameterKey, [NotNullWhen(true)] out TParameter? parameter)
        where TParameter : class =>
        parameters.TryGetParameter(parameterKey, null, out parameter);

    /// <summary>
    /// In lazy mode a name not yet cached is tried in each folder in registration order, and the
    /// first blueprint with the component wins.
    /// </summary>
    public bool TryGetParameter<TParameter>(string parameterKey, string? cacheKey, [NotNullWhen(true)] out TParameter? parameter)
        where TParameter : class =>
        parameters.TryGetParameter(parameterKey, cacheKey, out parameter);

    public IReadOnlyList<TParameter> GetAllParameters<TParameter>(string? cacheKey)
        where TParameter : class =>
        parameters.GetAllParameters<TParameter>(cacheKey);

    /// <summary>Resource folders of a content library, each blueprint made into its one definition object.</summary>
    private sealed class ContentParameterSource(ContentLibrary library) : IParameterSource
    {
        public IReadOnlyList<string> ListNames(string folder) => library.ListResources(folder);

        /// <summary>
        /// Going through the shared definitions keeps identity comparison valid; it throws when no
        /// game host runs on the calling thread.
        /// </summary>
        public SceneObject? Load(string folder, string name) =>
            library.TryGetResource(folder, name, out Blueprint blueprint) ? BlueprintDefinitions.Get(blueprint) : null;
    }
}
