using System.Collections.Generic;

namespace Engine.Rendering;

public sealed partial class RenderingRegistry
{
    private readonly List<Camera> cameraList = new();
    private readonly List<MeshRenderer> rendererList = new();
    private readonly List<Light> lightList = new();
    private readonly List<ParticleBurst> particleList = new();
    private readonly List<ParticleEffect> effectList = new();
    private readonly List<WaterSurface> waterList = new();
    private readonly List<Camera> sortedCameras = new();
    private Camera? chosenMain;

    /// <summary>Enabled cameras on active objects, in the order they came alive.</summary>
    public IReadOnlyList<Camera> cameras => cameraList;

    public IReadOnlyList<MeshRenderer> renderers => rendererList;

    public IReadOnlyList<Light> lights => lightList;

    public IReadOnlyList<ParticleBurst> particleBursts => particleList;

    public IReadOnlyList<ParticleEffect> particleEffects => effectList;

    public IReadOnlyList<WaterSurface> waterSurfaces => waterList;

    /// <summary>
    /// The camera the game treats as "the" camera: the one set here while it is enabled; otherwise the
    /// enabled screen camera tagged "MainCamera" with the highest depth; otherwise the enabled screen
    /// camera with the highest depth.
    /// </summary>
    public Camera? mainCamera
    {
        get
        {
            if (chosenMain is not null && chosenMain.isActiveAndEnabled)
            {
                return chosenMain;
            }
            Camera? tagged = null, any = null;
            foreach (Camera camera in cameraList)
            {
                if (camera.targetTexture is not null)
                {
                    continue;
                }
                if (any is null || camera.depth > any.depth)
                {
                    any = camera;
                }
                if (camera.sceneObject.tag == Camera.MainCameraTag && (tagged is null || camera.depth > tagged.depth))
                {
                    tagged = camera;
                }
            }
            return tagged ?? any;
        }
        set => chosenMain = value;
    }

    /// <summary>The light that lights the scene: the enabled one with the highest intensity.</summary>
    public Light? sun
    {
        get
        {
            Light? best = null;
            foreach (Light light in lightList)
            {
                if (best is null || light.intensity > best.intensity)
                {
                    best = light;
                }
            }
            return best;
        }
    }

    /// <summary>Cameras in drawing order: texture cameras first, then by depth (stable); the list is reused.</summary>
    public IReadOnlyList<Camera> CamerasInDrawOrder()
    {
        {
            sortedCameras.Clear();
            sortedCameras.AddRange(cameraList);
            // insertion sort keeps equal cameras in the order they came alive and allocates nothing
            for (int i = 1; i < sortedCameras.Count; i++)
            {
                Camera item = sortedCameras[i];
                int j = i - 1;
                while (j >= 0 && DrawsAfter(sortedCameras[j], item))
                {
                    sortedCameras[j + 1] = sortedCameras[j];
                    j--;
                }
                sortedCameras[j + 1] = item;
            }
        }
        return sortedCameras;
    }

    private static bool DrawsAfter(Camera a, Camera b)
    {
        bool aScreen = a.targetTexture is null, bScreen = b.targetTexture is null;
        return aScreen != bScreen ? aScreen : a.depth > b.depth;
    }

    internal void Register(Camera camera)
    {
        Add(cameraList, camera);
    }

    internal void Unregister(Camera camera)
    {
        cameraList.Remove(camera);
    }

    internal void Register(MeshRenderer renderer) => Add(rendererList, renderer);

    internal void Unregister(MeshRenderer renderer) => rendererList.Remove(renderer);

    internal void Register(Light light) => Add(lightList, light);

    internal void Unregister(Light light) => lightList.Remove(light);

    internal void Register(ParticleBurst burst) => Add(particleList, burst);

    internal void Unregister(ParticleBurst burst) => particleList.Remove(burst);

    internal void Register(ParticleEffect effect) => Add(effectList, effect);

    internal void Unregister(ParticleEffect effect) => effectList.Remove(effect);

    internal void Register(WaterSurface water) => Add(waterList, water);

    internal void Unregister(WaterSurface water) => waterList.Remove(water);

    private static void Add<T>(List<T> list, T item)
        where T : class
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
