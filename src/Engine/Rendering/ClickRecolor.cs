using System.Numerics;
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// Developer check of the pointer path: a press that ray casts from the main camera onto this
/// object's box collider switches its renderer to <see cref="clickedColor"/> (and back on the next hit);
/// <see cref="resetKey"/> puts the original colour back. Adds a unit box collider when the object has none.
/// </summary>
[ContentType("clickRecolor")]
public sealed class ClickRecolor : Behaviour
{
    private readonly MaterialPropertyBlock block = new();

    public Color clickedColor { get; set; } = Color.FromHex("#F2A541");

    public Key resetKey { get; set; } = Key.R;

    /// <summary>Played as a one-shot through the object's audio source on each hit, when both are there.</summary>
    public AudioClip? sound { get; set; }

    /// <summary>Times this object was hit.</summary>
    public int hits { get; private set; }

    protected override void OnCreate()
    {
        if (GetComponent<BoxCollider>() is null)
        {
            sceneObject.AddComponent<BoxCollider>();
        }
    }

    protected override void OnUpdate()
    {
        if (resetKey != Key.None && host.input.GetKeyDown(resetKey))
        {
            hits = 0;
            GetComponent<MeshRenderer>()?.SetPropertyBlock(null);
        }
        if (!host.input.GetMouseButtonDown(0) || host.rendering.mainCamera is not { } camera)
        {
            return;
        }
        Ray ray = camera.ScreenPointToRay(host.input.mousePosition);
        if (!host.physics.Raycast(ray, out RaycastHit hit, camera.farClipPlane, sceneObject.layer) || hit.sceneObject != sceneObject)
        {
            return;
        }
        hits++;
        if (sound is not null)
        {
            GetComponent<AudioSource>()?.PlayOneShot(sound);
        }
        MeshRenderer? renderer = GetComponent<MeshRenderer>();
        if (renderer is null)
        {
            return;
        }
        block.Clear();
        if (hits % 2 == 1)
        {
            block.SetColor(ShaderProperty.Color, clickedColor);
            block.SetColor(ShaderProperty.EmissionColor, clickedColor * new Color(0.35f, 0.35f, 0.35f));
        }
        renderer.SetPropertyBlock(block);
    }

    /// <summary>For tests: where the object's centre shows on the main camera's screen.</summary>
    public Vector3 ScreenPosition() => host.rendering.mainCamera?.WorldToScreenPoint(transform.position) ?? Vector3.Zero;
}
