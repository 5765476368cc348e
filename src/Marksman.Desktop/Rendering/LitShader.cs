using System.Numerics;
using Raylib_cs;

namespace Marksman.Desktop.Rendering;

/// <summary>What the lit shader needs once a frame: camera, ambient, lights and fog, all in raylib space.</summary>
internal sealed class FrameLighting
{
    public const int MaxDirectional = 4;
    public const int MaxPoint = 8;

    public Matrix4x4 ViewProjection;
    public Vector3 Eye;
    public Vector3 Ambient;
    public int DirectionalCount;

    /// <summary>Unit vectors from the surface toward each directional light.</summary>
    public readonly Vector3[] ToDirectional = new Vector3[MaxDirectional];
    public readonly Vector3[] DirectionalColor = new Vector3[MaxDirectional];
    public int PointCount;

    /// <summary>Position in xyz, range in w.</summary>
    public readonly Vector4[] PointPositionRange = new Vector4[MaxPoint];
    public readonly Vector3[] PointColor = new Vector3[MaxPoint];
    public bool Fog;
    public Vector3 FogColor;
    public float FogStart, FogEnd;

    /// <summary>The drawing camera's vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    /// <summary>The grade over the picture: tint in rgb and monochrome in w; lift in rgb and exposure in w.</summary>
    public Vector4 GradeTint = new(1f, 1f, 1f, 0f), GradeLift = new(0f, 0f, 0f, 1f);
}

/// <summary>
/// Lambert lighting from an ambient term, directional and point lights, then linear distance fog.
/// Builds of one source that differ in where point lights are worked out (per pixel, for draws a
/// lamp reaches when quality is high, or per vertex), in how many lamps a draw takes and in whether
/// it is fogged: on llvmpipe most of a frame is pixels, so each draw's pixels do only what it needs.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Matrices arrive in System.Numerics row-vector order, so the shader multiplies with the vector
    // on the left and no matrix is ever transposed on the way.
    // Ambient and directional light go per vertex in both builds: on flat faces that is exact, on
    // curved ones the difference does not show at our polygon counts. Point lights fall off within a
    // few metres, so for high quality they are worked out per pixel.
    private const string Directional = """
        uniform vec3 ambient;
        uniform int directionalCount;
        uniform vec3 toDirectional[4];
        uniform vec3 directionalColor[4];

        vec3 directionalLight(vec3 n)
        {
            // Faces turned from the sky get less ambient, so shapes keep their volume in the shade.
            vec3 light = ambient * (0.85 + 0.15 * n.y);
            for (int i = 0; i < directionalCount; i++)
                light += directionalColor[i] * max(dot(n, toDirectional[i]), 0.0);
            return light;
        }
        """;

    // Unrolled over constant indices, and built for the number of lamps a draw takes: on llvmpipe a
    // loop indexing the uniform arrays ran about a millisecond a frame slower over a full-screen
    // ground, and a branch on the count costs both of its sides, since every lane runs each one.
    private const string Point = """
        uniform vec4 pointPositionRange[4];
        uniform vec3 pointColor[4];

        vec3 onePoint(vec4 positionRange, vec3 color, vec3 pos, vec3 n)
        {
            vec3 d = positionRange.xyz - pos;
            float dist = length(d);
            float k = clamp(1.0 - dist / positionRange.w, 0.0, 1.0);
            return color * (k * k) * max(dot(n, d / max(dist, 0.0001)), 0.0);
        }

        vec3 pointLight(vec3 pos, vec3 n)
        {
            vec3 light = vec3(0.0);
        #if POINTS > 0
            light += onePoint(pointPositionRange[0], pointColor[0], pos, n);
        #endif
        #if POINTS > 1
            light += onePoint(pointPositionRange[1], pointColor[1], pos, n);
        #endif
        #if POINTS > 2
            light += onePoint(pointPositionRange[2], pointColor[2], pos, n);
        #endif
        #if POINTS > 3
            light += onePoint(pointPositionRange[3], pointColor[3], pos, n);
        #endif
            return light;
        }
        """;

    // The grade is affine up to its final clip, and so are the fog's blend and the adding of lamp
    // light, so the grade of the fogged colour is the fog's blend of the graded colours, and a lamp's
    // share can be graded on its own, without the lift. Both builds therefore grade at the corners
    // what is lit there and hand each pixel one blend toward the graded fog colour (worked out once a
    // frame) and a clip: next to nothing on the software renderer, where most of a frame is pixels.
    private const string Grade = """
        uniform vec4 gradeTint;  // rgb tint, a = how far toward grey
        uniform vec4 gradeLift;  // rgb added, a = exposure

        vec3 gradeShare(vec3 rgb)
        {
            float luma = dot(rgb, vec3(0.299, 0.587, 0.114));
            return mix(rgb, vec3(luma), gradeTint.a) * gradeLift.a * gradeTint.rgb;
        }

        vec3 grade(vec3 rgb) { return gradeShare(rgb) + gradeLift.rgb; }
        """;

    // Fog as one multiply-add of the distance: fogRange = (end, 1) / (end - start). A draw without
    // fog takes a build without it, whose pixels only pass the colour on.
    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 model;
        uniform mat4 normalMatrix;
        uniform mat4 viewProjection;
        uniform vec3 eye;
        uniform vec4 baseColor;
        uniform vec4 emission;   // rgb glow; a = 1 draws unlit
        out vec3 vertexColor;
        #ifdef PER_VERTEX
        #ifdef FOG
        out vec3 fromEye;
        #endif
        #else
        out vec3 worldPosition;
        out vec3 worldNormal;
        #endif
        void main()
        {
            vec4 world = vec4(vertexPosition, 1.0) * model;
            vec3 n = normalize((vec4(vertexNormal, 0.0) * normalMatrix).xyz);
            vec3 light = directionalLight(n);
        #ifdef PER_VERTEX
        #ifdef FOG
            fromEye = world.xyz - eye;
        #endif
            light += pointLight(world.xyz, n);
        #else
            worldPosition = world.xyz;
            worldNormal = n;
        #endif
            vec3 rgb = baseColor.rgb;
            if (emission.a < 0.5) rgb = rgb * light + emission.rgb;
            vertexColor = grade(rgb);
            gl_Position = world * viewProjection;
        }
        """;

    private const string FragmentSource = """
        uniform vec4 baseColor;
        uniform vec3 fogColor;   // graded already
        uniform vec2 fogRange;
        in vec3 vertexColor;
        #ifdef PER_VERTEX
        #ifdef FOG
        in vec3 fromEye;
        #endif
        #else
        uniform vec3 eye;
        in vec3 worldPosition;
        in vec3 worldNormal;
        uniform vec4 emission;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef PER_VERTEX
            vec3 rgb = vertexColor;
        #ifdef FOG
            rgb = mix(fogColor, rgb, clamp(fogRange.x - length(fromEye) * fogRange.y, 0.0, 1.0));
        #endif
        #else
            // An unlit draw (emission.a = 1) takes no lamp light.
            vec3 lamp = baseColor.rgb * (1.0 - emission.a) * pointLight(worldPosition, normalize(worldNormal));
            vec3 rgb = vertexColor + gradeShare(lamp);
        #ifdef FOG
            rgb = mix(fogColor, rgb, clamp(fogRange.x - distance(worldPosition, eye) * fogRange.y, 0.0, 1.0));
        #endif
        #endif
            finalColor = vec4(clamp(rgb, 0.0, 1.0), baseColor.a);
        }
        """;

    /// <summary>Point lights one draw takes; the frame's list is ordered by importance, so the first ones win.</summary>
    public const int MaxPointPerDraw = 4;

    private static uint _current;
    private readonly Shader _shader;
    private readonly Vector4[] _positionRange = new Vector4[MaxPointPerDraw];
    private readonly Vector3[] _color = new Vector3[MaxPointPerDraw];
    private int _pointMask = -1;
    private readonly int _model, _normalMatrix, _viewProjection, _baseColor, _emission, _eye, _fogColor, _fogRange, _gradeTint, _gradeLift;
    private readonly int _ambient, _directionalCount, _toDirectional, _directionalColor, _pointPositionRange, _pointColor;

    /// <param name="perVertex">Whether point lights are worked out at the corners rather than per pixel.</param>
    /// <param name="points">How many point lights every draw of this build takes, 0 to <see cref="MaxPointPerDraw"/>.</param>
    /// <param name="fog">Whether its draws take the frame's fog.</param>
    public LitShader(bool perVertex, int points, bool fog)
    {
        if (points is < 0 or > MaxPointPerDraw) throw new ArgumentOutOfRangeException(nameof(points));
        Points = points;
        string head = $"#version 330\n#define POINTS {points}\n" + (perVertex ? "#define PER_VERTEX\n" : "") + (fog ? "#define FOG\n" : "");
        string vs = head + Directional + "\n" + (perVertex ? Point + "\n" : "") + Grade + "\n" + VertexSource;
        string fs = head + (perVertex ? "" : Point + "\n" + Grade + "\n") + FragmentSource;
        _shader = Raylib.LoadShaderFromMemory(vs, fs);
        if (!Raylib.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the scene shader did not compile (the driver needs OpenGL 3.3)");
        PositionAttribute = Raylib.GetShaderLocationAttrib(_shader, "vertexPosition");
        NormalAttribute = Raylib.GetShaderLocationAttrib(_shader, "vertexNormal");
        _model = Location("model");
        _normalMatrix = Location("normalMatrix");
        _viewProjection = Location("viewProjection");
        _baseColor = Location("baseColor");
        _emission = Location("emission");
        _eye = Location("eye");
        _fogColor = Location("fogColor");
        _fogRange = Location("fogRange");
        _gradeTint = Location("gradeTint");
        _gradeLift = Location("gradeLift");
        _ambient = Location("ambient");
        _directionalCount = Location("directionalCount");
        _toDirectional = Location("toDirectional");
        _directionalColor = Location("directionalColor");
        _pointPositionRange = Location("pointPositionRange");
        _pointColor = Location("pointColor");
    }

    public int PositionAttribute { get; }
    public int NormalAttribute { get; }

    /// <summary>How many point lights each draw of this build takes.</summary>
    public int Points { get; }

    /// <summary>The frame this build was last given its lighting in (see <see cref="Begin"/>).</summary>
    public int BegunIn { get; private set; } = -1;

    /// <summary>Sets everything that holds for the whole frame; leaves the shader current.</summary>
    public void Begin(FrameLighting f, int frame)
    {
        BegunIn = frame;
        Use();
        Rlgl.SetUniformMatrix(_viewProjection, f.ViewProjection);
        Vec3(_eye, f.Eye);
        Vec3(_ambient, f.Ambient);
        Int(_directionalCount, f.DirectionalCount);
        fixed (Vector3* p = f.ToDirectional) Rlgl.SetUniform(_toDirectional, p, (int)ShaderUniformDataType.Vec3, FrameLighting.MaxDirectional);
        fixed (Vector3* p = f.DirectionalColor) Rlgl.SetUniform(_directionalColor, p, (int)ShaderUniformDataType.Vec3, FrameLighting.MaxDirectional);
        float span = MathF.Max(f.FogEnd - f.FogStart, 0.001f);
        var range = new Vector2(f.FogEnd / span, 1f / span);
        Rlgl.SetUniform(_fogRange, &range, (int)ShaderUniformDataType.Vec2, 1);
        Vec3(_fogColor, Graded(f.FogColor, f.GradeTint, f.GradeLift));
        Vec4(_gradeTint, f.GradeTint);
        Vec4(_gradeLift, f.GradeLift);
        _pointMask = -1;
        SetPointLights(f, 0);
    }

    /// <summary>The shader's grade before its final clip, for a colour its pixels blend toward.</summary>
    private static Vector3 Graded(Vector3 rgb, Vector4 tint, Vector4 lift)
    {
        float luma = Vector3.Dot(rgb, new Vector3(0.299f, 0.587f, 0.114f));
        return Vector3.Lerp(rgb, new Vector3(luma), tint.W) * lift.W * new Vector3(tint.X, tint.Y, tint.Z) + new Vector3(lift.X, lift.Y, lift.Z);
    }

    /// <summary>Makes this shader the one that draws.</summary>
    public void Use()
    {
        if (_current == _shader.Id) return;
        Rlgl.EnableShader(_shader.Id);
        _current = _shader.Id;
    }

    /// <summary>
    /// Hands the next draws the first <see cref="Points"/> of the frame's point lights whose bits are
    /// set in <paramref name="mask"/>; slots the mask does not fill light nothing. Most draws are out
    /// of every lamp's reach and share the empty set, so this rarely uploads.
    /// </summary>
    public void SetPointLights(FrameLighting f, int mask)
    {
        if (Points == 0 || mask == _pointMask) return;
        _pointMask = mask;
        int n = 0;
        for (int i = 0; i < f.PointCount && n < Points; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            _positionRange[n] = f.PointPositionRange[i];
            _color[n++] = f.PointColor[i];
        }
        for (; n < Points; n++)
        {
            _positionRange[n] = new Vector4(0f, 0f, 0f, 1f);
            _color[n] = Vector3.Zero;
        }
        fixed (Vector4* p = _positionRange) Rlgl.SetUniform(_pointPositionRange, p, (int)ShaderUniformDataType.Vec4, Points);
        fixed (Vector3* p = _color) Rlgl.SetUniform(_pointColor, p, (int)ShaderUniformDataType.Vec3, Points);
    }

    /// <summary>Sets the pose of the next draw.</summary>
    public void SetPose(in Matrix4x4 model, in Matrix4x4 normalMatrix)
    {
        Rlgl.SetUniformMatrix(_model, model);
        Rlgl.SetUniformMatrix(_normalMatrix, normalMatrix);
    }

    /// <summary>Sets the surface of the next draw; <paramref name="emission"/>.W = 1 draws it unlit.</summary>
    public void SetSurface(Vector4 color, Vector4 emission)
    {
        Vec4(_baseColor, color);
        Vec4(_emission, emission);
    }

    public static void End()
    {
        Rlgl.DisableShader();
        _current = 0;
    }

    public void Dispose() => Raylib.UnloadShader(_shader);

    private int Location(string name) => Raylib.GetShaderLocation(_shader, name);

    private static void Int(int loc, int value) => Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Int, 1);

    private static void Vec3(int loc, Vector3 value) => Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec3, 1);

    private static void Vec4(int loc, Vector4 value) => Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec4, 1);
}
