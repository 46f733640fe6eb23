using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Vantrel.Engine.Raylib;

/// <summary>A directional sun with ambient light, procedural textures, vertex colours and distance fog.</summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float useVertexColors;
        uniform float unlit;
        uniform float uvScale;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * uvScale) * colDiffuse * mix(vec4(1.0), fragColor, useVertexColors);
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -sunDirection), 0.0);
            vec3 lit = base.rgb * (ambient + sunColor * diffuse);
            vec3 color = mix(lit, base.rgb, unlit);
            float fog = 0.0;
            if (fogRange.y > fogRange.x)
            {
                fog = clamp((length(viewPos - fragPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            }
            finalColor = vec4(mix(color, fogColor, fog), base.a);
        }
        """;

    private readonly int _sunDirection;
    private readonly int _sunColor;
    private readonly int _ambient;
    private readonly int _viewPos;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private readonly int _useVertexColors;
    private readonly int _unlit;
    private readonly int _uvScale;
    private float _lastVertexColors = -1f;
    private float _lastUnlit = -1f;
    private float _lastUvScale = -1f;

    public LitShader()
    {
        Shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        _sunDirection = GetShaderLocation(Shader, "sunDirection");
        _sunColor = GetShaderLocation(Shader, "sunColor");
        _ambient = GetShaderLocation(Shader, "ambient");
        _viewPos = GetShaderLocation(Shader, "viewPos");
        _fogColor = GetShaderLocation(Shader, "fogColor");
        _fogRange = GetShaderLocation(Shader, "fogRange");
        _useVertexColors = GetShaderLocation(Shader, "useVertexColors");
        _unlit = GetShaderLocation(Shader, "unlit");
        _uvScale = GetShaderLocation(Shader, "uvScale");
    }

    public Shader Shader { get; }

    public bool IsValid => Shader.Id > 0;

    /// <summary>Per view: the sun (in OpenGL space), the camera and the fog; a fog range with end at or below start turns fog off.</summary>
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
    public void SetSurface(bool vertexColors, bool unlit, float uvScale)
    {
        float v = vertexColors ? 1f : 0f;
        float u = unlit ? 1f : 0f;
        if (v != _lastVertexColors)
        {
            _lastVertexColors = v;
            SetShaderValue(Shader, _useVertexColors, v, ShaderUniformDataType.Float);
        }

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
