namespace Orchard.Desktop;

/// <summary>Fragment shaders of the picture effects. Textures are premultiplied.</summary>
internal static class Shaders
{
    private const string Header = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float time;
        out vec4 finalColor;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }

        """;

    /// <summary>Cold and frosted: colours cool towards ice blue, yet stay readable, since an ice-covered item still joins chains of its colour; with a slow glint.</summary>
    public const string Frost = Header + """
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (c.a <= 0.001) { finalColor = c; return; }
            vec3 rgb = c.rgb / c.a;
            float lum = dot(rgb, vec3(0.3, 0.59, 0.11));
            vec3 ice = mix(rgb, vec3(0.72, 0.88, 1.0) * (0.55 + 0.6 * lum), 0.3);
            float frost = noise(fragTexCoord * 18.0) * 0.08;
            float glint = pow(max(0.0, sin((fragTexCoord.x + fragTexCoord.y) * 9.0 - time * 2.0)), 24.0) * 0.45;
            finalColor = vec4((ice + frost + glint) * c.a, c.a);
        }
        """;

    /// <summary>Smouldering: a warm flicker that crawls over the picture, light enough to keep the item's colour.</summary>
    public const string Burning = Header + """
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (c.a <= 0.001) { finalColor = c; return; }
            vec3 rgb = c.rgb / c.a;
            float n = noise(fragTexCoord * 7.0 + vec2(0.0, -time * 2.5));
            float flicker = 0.5 + 0.5 * sin(time * 9.0 + n * 6.0);
            vec3 hot = rgb + vec3(1.0, 0.45, 0.08) * (0.08 + 0.2 * flicker * n);
            finalColor = vec4(min(hot, vec3(1.0)) * c.a, c.a);
        }
        """;

    /// <summary>Pixels vanish along a noise pattern as the amount falls, with a glowing edge.</summary>
    public const string Dissolve = Header + """
        uniform float seed;
        uniform float amount;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float n = noise(fragTexCoord * 6.0 + vec2(seed * 37.0, seed * 11.0));
            if (n > amount) discard;
            float edge = smoothstep(amount - 0.08, amount, n) * step(amount, 0.999);
            finalColor = vec4(c.rgb + vec3(1.0, 0.85, 0.4) * edge * c.a, c.a);
        }
        """;
}
