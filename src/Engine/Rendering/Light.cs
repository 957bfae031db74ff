using Engine.Content;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// The directional light: shines along its transform's forward. Also carries the ambient light, which
/// blends from <see cref="ambientGroundColor"/> (surfaces facing down) to <see cref="ambientSkyColor"/> (facing up).
/// The enabled light with the highest <see cref="intensity"/> lights the scene.
/// </summary>
[ContentType("light")]
public sealed class Light : Behaviour
{
    public Color color { get; set; } = Color.FromHex("#FFF1D6");

    public float intensity { get; set; } = 1f;

    public Color ambientSkyColor { get; set; } = Color.FromHex("#AFC4E0") * new Color(0.45f, 0.45f, 0.45f);

    public Color ambientGroundColor { get; set; } = Color.FromHex("#6B7A5A") * new Color(0.45f, 0.45f, 0.45f);

    protected override void OnEnable() => host.rendering.Register(this);

    protected override void OnDisable() => host.rendering.Unregister(this);
}
