/*
 * Holds the GLSL 3.30 source of a vertex and a fragment stage that work as a pair. The vertex
 * stage optionally displaces the mesh into waves, then passes position, normal, colour and crest
 * height on; the fragment stage turns these into a lit or unlit colour. The out names of the first
 * must match the in names of the second, or the program will not link.
 */
namespace Engine.Raylib;

/// <summary>The one lit shader: a directional light, hemisphere ambient, brightness/saturation toward night ink, emission, waves whose crests lighten.</summary>
internal static class LitShader
{
    /// <summary>
    /// Two sines, each scaled by half the amplitude, keep the height change within plus or minus
    /// waveParams.x. The wave normal comes from their derivatives, dx and dz, and replaces the
    /// mesh's own, so a change to either sine needs the same change in its derivative. Squaring
    /// keeps the lightening near the tops: along 1 and across 0 give 0.5, then a crest of 0.25.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        // x amplitude, y wave number, z phase, w on (1) or off (0)
        uniform vec4 waveParams;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        // how far up a wave's crest the vertex is: 0 in the troughs and on everything but water, 1 on top
        out float fragCrest;

        void main()
        {
            vec3 position = vertexPosition;
            vec3 normal = vertexNormal;
            float crest = 0.0;
            if (waveParams.w > 0.5)
            {
                float a = waveParams.x * 0.5;
                float k = waveParams.y;
                float phase = waveParams.z;
                float along = sin(position.x * k + phase), across = sin(position.z * k * 0.8 - phase * 1.3);
                position.y += a * (along + across);
                float dx = a * k * cos(position.x * k + phase);
                float dz = a * k * 0.8 * cos(position.z * k * 0.8 - phase * 1.3);
                normal = normalize(vec3(-dx, 1.0, -dz));
                crest = max(0.5 * (along + across), 0.0);
                crest *= crest;
            }
            fragCrest = crest;
            fragPosition = vec3(matModel * vec4(position, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(normal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(position, 1.0);
        }
        """;

    /// <summary>
    /// Unlit surfaces return early, so saturation, brightness and night ink never reach them. Flat
    /// shading takes the face normal from screen derivatives of the position, which is why the
    /// back-face flip is skipped there. lightDirection points the way the light travels and is not
    /// normalised here, so it must arrive with unit length. Emission is added after brightness and
    /// tint: at brightness 0 a surface shows nightInk times tint, plus its full emission.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragCrest;

        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec4 tintColor;
        uniform vec3 emission;
        // x brightness, y saturation, z flat shading, w unlit
        uniform vec4 shading;
        // x flip v (file textures store their top row first)
        uniform vec4 textureParams;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 nightInk;
        // the colour wave crests lighten toward (rgb) and how far at the very top (a)
        uniform vec4 waveCrest;

        out vec4 finalColor;

        void main()
        {
            vec2 uv = fragTexCoord;
            if (textureParams.x > 0.5) uv.y = 1.0 - uv.y;
            vec4 albedo = texture(texture0, uv) * fragColor * baseColor;
            albedo.rgb = mix(albedo.rgb, waveCrest.rgb, fragCrest * waveCrest.a);
            if (shading.w > 0.5)
            {
                finalColor = vec4(albedo.rgb * tintColor.rgb + emission, albedo.a * tintColor.a);
                return;
            }
            vec3 n = shading.z > 0.5 ? normalize(cross(dFdx(fragPosition), dFdy(fragPosition))) : normalize(fragNormal);
            if (!gl_FrontFacing && shading.z < 0.5) n = -n;
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 lighting = ambient + lightColor * diffuse;
            float luma = dot(albedo.rgb, vec3(0.299, 0.587, 0.114));
            vec3 c = mix(vec3(luma), albedo.rgb, shading.y);
            c = mix(nightInk, c * lighting, shading.x) * tintColor.rgb;
            finalColor = vec4(c + emission, albedo.a * tintColor.a);
        }
        """;
}
