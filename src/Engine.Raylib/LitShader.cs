namespace Engine.Raylib;

/// <summary>The one lit shader: a directional light, hemisphere ambient, brightness/saturation toward night ink, emission, waves.</summary>
internal static class LitShader
{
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

        void main()
        {
            vec3 position = vertexPosition;
            vec3 normal = vertexNormal;
            if (waveParams.w > 0.5)
            {
                float a = waveParams.x * 0.5;
                float k = waveParams.y;
                float phase = waveParams.z;
                position.y += a * (sin(position.x * k + phase) + sin(position.z * k * 0.8 - phase * 1.3));
                float dx = a * k * cos(position.x * k + phase);
                float dz = a * k * 0.8 * cos(position.z * k * 0.8 - phase * 1.3);
                normal = normalize(vec3(-dx, 1.0, -dz));
            }
            fragPosition = vec3(matModel * vec4(position, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(normal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(position, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;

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

        out vec4 finalColor;

        void main()
        {
            vec2 uv = fragTexCoord;
            if (textureParams.x > 0.5) uv.y = 1.0 - uv.y;
            vec4 albedo = texture(texture0, uv) * fragColor * baseColor;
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
