using System.Collections.Generic;
using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests;

public enum TestAlign
{
    Left,
    Centre,
    Right,
}

/// <summary>A behaviour with every kind of reference a blueprint can hold.</summary>
[ContentType("testLinks")]
public sealed class TestLinks : Behaviour
{
    public SceneObject? target;
    public TestLabel? label;
    public Transform? anchor;
    public List<SceneObject> many = new();
    public TestSettings settings = new();
    public TestTheme? theme;
    public Blueprint? spawn;
    public TestMesh? mesh;

    [SerializeField]
    private int secret;

    public int secretValue => secret;

    public bool copied { get; private set; }

    public void SetSecret(int value) => secret = value;

    protected internal override void OnCopied() => copied = true;
}

[ContentType("testLabel")]
public sealed class TestLabel : Component
{
    public string text = string.Empty;
    public float fontSize = 12f;
    public Color color = Color.White;
    public TestAlign align;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public int[] sizes = System.Array.Empty<int>();
}

public sealed class TestSettings
{
    public int count;
    public List<string> tags = new();
    public Dictionary<string, int> prices = new();
    public SceneObject? pointer;
}

[ContentType("testTheme")]
public sealed class TestTheme : DataAsset
{
    public Color tint;
    public TestTheme? fallback;
    public Blueprint? spawn;
}

/// <summary>Writes the lifecycle hooks it hears to a shared list.</summary>
[ContentType("testHooks")]
public sealed class TestHooks : Behaviour
{
    public static readonly List<string> Heard = new();

    public bool destroySelfOnCreate;

    protected override void OnCreate()
    {
        Heard.Add(name + ".create");
        if (destroySelfOnCreate)
        {
            Destroy(this);
        }
    }

    protected override void OnEnable() => Heard.Add(name + ".enable");

    protected override void OnStart() => Heard.Add(name + ".start");

    protected override void OnDisable() => Heard.Add(name + ".disable");

    protected override void OnDestroy() => Heard.Add(name + ".destroy");
}

/// <summary>An object made in code (no parameterless constructor), like a mesh.</summary>
public sealed class TestMesh
{
    public TestMesh(int vertexCount) => this.vertexCount = vertexCount;

    public int vertexCount { get; }
}

/// <summary>Stands for a <see cref="TestMesh"/> in content.</summary>
[ContentType("testMeshAsset")]
public sealed class TestMeshAsset : DataAsset, IDataAssetOf<TestMesh>
{
    private TestMesh? made;

    public int vertices;

    public TestMesh value => made ??= new TestMesh(vertices);
}

/// <summary>Writes to the shared list of <see cref="TestHooks"/> when it is asked to prepare in the background, and on which thread.</summary>
[ContentType("testPreparer")]
public sealed class TestPreparer : Behaviour, IPreparesInBackground
{
    public static readonly List<(string what, int thread)> Prepared = new();

    public bool fail;

    void IPreparesInBackground.PrepareInBackground()
    {
        lock (Prepared)
        {
            // the hooks heard so far say whether anything of the scene ran before
            Prepared.Add((name + ".prepare after " + TestHooks.Heard.Count + " hooks", System.Environment.CurrentManagedThreadId));
        }
        if (fail)
        {
            throw new System.InvalidOperationException(name + " could not prepare");
        }
    }

    protected override void OnCreate() => TestHooks.Heard.Add(name + ".create");
}

/// <summary>Refuses to be copied: its copy hook throws, as a component whose copy cannot be set up would.</summary>
[ContentType("testCopyFault")]
public sealed class TestCopyFault : Component
{
    protected internal override void OnCopied() => throw new System.InvalidOperationException("the copy of " + name + " was refused");
}
