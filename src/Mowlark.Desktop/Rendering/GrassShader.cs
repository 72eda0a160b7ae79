namespace Mowlark.Desktop.Rendering;

/// <summary>
/// The lawn shader. Vertex 4k is blade k's tip, the other three its base, so the tip weight and a
/// per-blade random tone come from the vertex index. A standing blade's tip carries its swing (offset and
/// phase coefficient) and is moved here by the simulator's own sums, so the buffer stays put while it sways. The face normal comes
/// from screen-space derivatives, which is all a three-sided blade needs.
/// </summary>
static class GrassShader
{
    public const string Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec4 vertexSwing;
        uniform mat4 mvp;
        uniform mat4 model;
        uniform float swingTime;
        out vec3 worldPos;
        out float tipWeight;
        // The same at a blade's four vertices: flat, so the rasteriser sets up nothing to interpolate.
        flat out float tone;
        flat out float hueShift;

        uint mixBits(uint h)
        {
            h ^= h >> 16u; h *= 0x7feb352du;
            h ^= h >> 15u; h *= 0x846ca68bu;
            h ^= h >> 16u;
            return h;
        }

        void main()
        {
            uint id = uint(gl_VertexID);
            uint h = mixBits(id >> 2u);
            tipWeight = (id & 3u) == 0u ? 1.0 : 0.0;
            tone = float(h & 0xffffu) / 65535.0;
            hueShift = float((h >> 16u) & 0xffu) / 255.0;
            // Phase to a back-and-forth weight in 0..1; no swing (w = 0) leaves the vertex where it is.
            float phase = vertexSwing.w * swingTime;
            float s = phase - 2.0 * trunc(phase * 0.5);
            if (s > 1.0) s = 2.0 - s;
            vec4 p = vec4(vertexPosition + vertexSwing.xyz * s, 1.0);
            worldPos = (model * p).xyz;
            gl_Position = mvp * p;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 worldPos;
        in float tipWeight;
        flat in float tone;
        flat in float hueShift;
        uniform vec3 rootColor;
        uniform vec3 tipColor;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;

        float hash2(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }

        // Smooth blotches a few units wide: lawns grow in lighter and darker drifts.
        float drift(vec2 p)
        {
            vec2 i = floor(p), f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            float a = hash2(i), b = hash2(i + vec2(1.0, 0.0)), c = hash2(i + vec2(0.0, 1.0)), d = hash2(i + vec2(1.0, 1.0));
            return mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
        }

        void main()
        {
            vec3 n = normalize(cross(dFdx(worldPos), dFdy(worldPos)));
            if (n.y < 0.0) n = -n;
            // Thin blades pass light through: the side away from the sun is not black.
            float diffuse = 0.45 + 0.55 * abs(dot(n, -lightDir));
            float t = smoothstep(0.0, 1.0, tipWeight);
            vec3 base = mix(rootColor, tipColor, t);
            float patchTone = drift(worldPos.xz * 0.18) * 0.6 + drift(worldPos.xz * 0.55) * 0.4;
            base *= (0.62 + 0.55 * tone) * (0.8 + 0.35 * patchTone);
            // A few blades lean yellow, a few blue-green: a lawn is never one green.
            vec3 warm = base * vec3(1.18, 1.06, 0.62);
            vec3 cool = base * vec3(0.85, 1.0, 1.12);
            base = hueShift > 0.85 ? mix(base, warm, 0.6) : hueShift < 0.12 ? mix(base, cool, 0.6) : base;
            vec3 lit = base * (ambient + lightColor * diffuse);
            // Sunlit tips glow a little.
            lit += tipColor * lightColor * 0.12 * t * t;
            finalColor = vec4(lit, 1.0);
        }
        """;
}
