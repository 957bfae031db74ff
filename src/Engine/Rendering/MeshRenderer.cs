using Engine.Content;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>Draws a mesh with a material at its transform, on its scene object's layer.</summary>
[ContentType("meshRenderer")]
public sealed class MeshRenderer : Behaviour
{
    private readonly MaterialPropertyBlock block = new();
    private Material? ownMaterial;

    private MeshShape? meshShape;

    public Mesh? mesh { get; set; }

    /// <summary>Authored shortcut: the shared mesh of a primitive kind. Setting null clears only a primitive mesh.</summary>
    public PrimitiveType? primitive
    {
        get => mesh?.primitive;
        set
        {
            if (value is { } kind)
            {
                mesh = Mesh.GetPrimitive(kind);
            }
            else if (mesh?.primitive is not null)
            {
                mesh = null;
            }
        }
    }

    /// <summary>Authored shortcut: the shared generated mesh of these parameters (see <see cref="MeshShape"/>).</summary>
    public MeshShape? shape
    {
        get => mesh is not null && meshShape is not null && ReferenceEquals(mesh, meshShape.GetMesh()) ? meshShape : null;
        set
        {
            if (value is not null)
            {
                meshShape = value with { };
                mesh = meshShape.GetMesh();
            }
            else if (meshShape is not null && ReferenceEquals(mesh, meshShape.GetMesh()))
            {
                meshShape = null;
                mesh = null;
            }
        }
    }

    /// <summary>The material shared with other renderers.</summary>
    public Material? sharedMaterial
    {
        get => ownMaterial ?? materialSource;
        set
        {
            materialSource = value;
            ownMaterial = null;
        }
    }

    /// <summary>This renderer's own copy of the material, made on first use; changing it changes this renderer only.</summary>
    [DontSerialize]
    public Material material
    {
        get
        {
            if (ownMaterial is null)
            {
                ownMaterial = materialSource is null ? new Material() : new Material(materialSource) { name = materialSource.name + " (Instance)" };
            }
            return ownMaterial;
        }
        set
        {
            materialSource = value;
            ownMaterial = null;
        }
    }

    private Material? materialSource;

    /// <summary>True while a property block is applied.</summary>
    public bool hasPropertyBlock => !block.isEmpty;

    /// <summary>Incremented by every <see cref="SetPropertyBlock"/>.</summary>
    public int propertyBlockVersion { get; private set; }

    /// <summary>Replaces this renderer's overrides with a copy of <paramref name="properties"/>; null or an empty block removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties is null)
        {
            block.Clear();
        }
        else
        {
            properties.CopyTo(block);
        }
        propertyBlockVersion++;
    }

    /// <summary>Copies the current overrides into <paramref name="destination"/>.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination) => block.CopyTo(destination);

    /// <summary>The value the shader sees: the property block's, else the material's, else the default.</summary>
    public Color GetEffectiveColor(string property)
    {
        if (block.TryGetColor(property, out Color value))
        {
            return value;
        }
        Material? used = sharedMaterial;
        return used is not null ? used.GetColor(property) : ShaderProperty.DefaultColor(property);
    }

    public float GetEffectiveFloat(string property)
    {
        if (block.TryGetFloat(property, out float value))
        {
            return value;
        }
        Material? used = sharedMaterial;
        return used is not null ? used.GetFloat(property) : ShaderProperty.DefaultFloat(property);
    }

    /// <summary>Shortcut for a primitive mesh with a material.</summary>
    public MeshRenderer Set(PrimitiveType primitive, Material? with)
    {
        mesh = Mesh.GetPrimitive(primitive);
        sharedMaterial = with;
        return this;
    }

    protected override void OnEnable() => host.rendering.Register(this);

    protected override void OnDisable() => host.rendering.Unregister(this);

    protected internal override void OnCopied()
    {
        // a copy starts on the shared material; its own instance is made again when asked for
        if (ownMaterial is not null)
        {
            ownMaterial = new Material(ownMaterial);
        }
    }
}
