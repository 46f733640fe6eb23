using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Vantrel.Engine.Raylib;

/// <summary>
/// A directional sun with ambient light, procedural textures, vertex colours and distance fog, as four programs of
/// one source: with the texture or without it for surfaces that have none (which would otherwise read raylib's
/// white texel for every pixel), and with the vertex colours or without them for materials that do not use them
/// (which would otherwise carry four more values to every pixel to multiply by one). All give the same picture;
/// the leaner ones are cheaper on software rendering.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // Lighting and fog are worked out per vertex: the meshes are low-poly with flat faces, where that is exact for
    // the sun, and software rendering pays for every instruction per pixel.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        uniform float unlit;
        uniform float twoSided;
        uniform float uvScale;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out float fragFog;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float facing = dot(n, -sunDirection);
            float diffuse = twoSided > 0.5 ? abs(facing) : max(facing, 0.0);
            fragLight = mix(ambient + sunColor * diffuse, vec3(1.0), unlit);
            fragFog = fogRange.y > fogRange.x ? clamp((length(viewPos - position) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            fragTexCoord = vertexTexCoord * uvScale;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // SURFACE is the texture read, or white without one: raylib's default texture is one white texel. TINT is the
    // vertex colour, or nothing for materials without: the mix with useVertexColors at 0 is exactly one.
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform float useVertexColors;
        out vec4 finalColor;
        void main()
        {
            vec4 base = SURFACE * colDiffuse TINT;
            finalColor = vec4(mix(base.rgb * fragLight, fogColor, fragFog), base.a);
        }
        """;

    private readonly Program[] _programs = new Program[4];

    public LitShader()
    {
        for (int i = 0; i < _programs.Length; i++)
        {
            bool textured = (i & 1) != 0;
            bool vertexColors = (i & 2) != 0;
            _programs[i] = new Program(FragmentSource
                .Replace("SURFACE", textured ? "texture(texture0, fragTexCoord)" : "vec4(1.0)", StringComparison.Ordinal)
                .Replace("TINT", vertexColors ? "* mix(vec4(1.0), fragColor, useVertexColors)" : string.Empty, StringComparison.Ordinal));
        }
    }

    public bool IsValid => Array.TrueForAll(_programs, static p => p.Shader.Id > 0);

    /// <summary>The program for surfaces with or without a texture, of a material that uses its mesh's vertex colours or not.</summary>
    public Program For(bool textured, bool vertexColors) => _programs[(textured ? 1 : 0) | (vertexColors ? 2 : 0)];

    /// <summary>Per view: the sun (in OpenGL space), the camera and the fog; a fog range with end at or below start turns fog off.</summary>
    public void SetView(Vector3 sunDirectionGl, Vector3 sunColor, Vector3 ambient, Vector3 viewPosGl, Vector3 fogColor, Vector2 fogRange)
    {
        foreach (var program in _programs)
        {
            program.SetView(sunDirectionGl, sunColor, ambient, viewPosGl, fogColor, fogRange);
        }
    }

    public void Dispose()
    {
        foreach (var program in _programs)
        {
            program.Dispose();
        }
    }

    /// <summary>One compiled program and its uniforms; each keeps the per-draw values it was last sent.</summary>
    internal sealed class Program : IDisposable
    {
        private readonly int _sunDirection;
        private readonly int _sunColor;
        private readonly int _ambient;
        private readonly int _viewPos;
        private readonly int _fogColor;
        private readonly int _fogRange;
        private readonly int _useVertexColors;
        private readonly int _unlit;
        private readonly int _uvScale;
        private readonly int _twoSided;
        private float _lastTwoSided = -1f;
        private float _lastVertexColors = -1f;
        private float _lastUnlit = -1f;
        private float _lastUvScale = -1f;

        public Program(string fragmentSource)
        {
            Shader = LoadShaderFromMemory(VertexSource, fragmentSource);
            _sunDirection = GetShaderLocation(Shader, "sunDirection");
            _sunColor = GetShaderLocation(Shader, "sunColor");
            _ambient = GetShaderLocation(Shader, "ambient");
            _viewPos = GetShaderLocation(Shader, "viewPos");
            _fogColor = GetShaderLocation(Shader, "fogColor");
            _fogRange = GetShaderLocation(Shader, "fogRange");
            _useVertexColors = GetShaderLocation(Shader, "useVertexColors");
            _unlit = GetShaderLocation(Shader, "unlit");
            _uvScale = GetShaderLocation(Shader, "uvScale");
            _twoSided = GetShaderLocation(Shader, "twoSided");
        }

        public Shader Shader { get; }

        public void SetView(Vector3 sunDirectionGl, Vector3 sunColor, Vector3 ambient, Vector3 viewPosGl, Vector3 fogColor, Vector2 fogRange)
        {
            SetShaderValue(Shader, _sunDirection, sunDirectionGl, ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, _viewPos, viewPosGl, ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
        }

        /// <summary>Per draw; unchanged values are not sent again.</summary>
        public void SetSurface(bool vertexColors, bool unlit, bool twoSided, float uvScale)
        {
            float two = twoSided ? 1f : 0f;
            if (two != _lastTwoSided)
            {
                _lastTwoSided = two;
                SetShaderValue(Shader, _twoSided, two, ShaderUniformDataType.Float);
            }

            float v = vertexColors ? 1f : 0f;
            if (v != _lastVertexColors && _useVertexColors >= 0)
            {
                _lastVertexColors = v;
                SetShaderValue(Shader, _useVertexColors, v, ShaderUniformDataType.Float);
            }

            float u = unlit ? 1f : 0f;
            if (u != _lastUnlit)
            {
                _lastUnlit = u;
                SetShaderValue(Shader, _unlit, u, ShaderUniformDataType.Float);
            }

            if (uvScale != _lastUvScale)
            {
                _lastUvScale = uvScale;
                SetShaderValue(Shader, _uvScale, uvScale, ShaderUniformDataType.Float);
            }
        }

        public void Dispose() => UnloadShader(Shader);
    }
}
