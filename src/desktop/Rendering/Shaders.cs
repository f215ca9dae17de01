namespace TressRun.Desktop;

/// <summary>
/// The lit shader of every 3D surface. Meshes are drawn instanced: each instance brings its
/// model matrix, colour and (emission, gloss) as vertex attributes, so one draw call covers every
/// copy of a mesh whatever its colour. A gloss below 0 marks an unlit surface. A rim pass (a
/// strand's outline) pushes the vertices out along their normals and draws them in one colour.
/// </summary>
static class Shaders
{
    /// <summary>First attribute location of the instance data (a mat4 takes four).</summary>
    public const int InstanceLocation = 8;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;
        layout(location = 12) in vec4 instanceColor;
        layout(location = 13) in vec4 instanceExtra;

        uniform mat4 matViewProj;
        // A rim pass: every vertex pushed out along its normal by inflate, all in flatColor (when its alpha is above 0).
        uniform float inflate;
        uniform vec4 flatColor;

        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragExtra;

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            // For a rotation times a scale, dividing by the squared column lengths gives the
            // inverse transpose without inverting a matrix per vertex.
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / max(s2, vec3(1e-8)));
            if (inflate > 0.0) world.xyz += normalize(fragNormal) * inflate;
            fragWorld = world.xyz;
            fragColor = flatColor.a > 0.0 ? flatColor : instanceColor * vertexColor;
            fragExtra = instanceExtra;
            gl_Position = matViewProj * world;
        }
        """;

    /// <summary>The lit fragment shader, with or without the point lights' loop.</summary>
    public static string LitFragmentWith(bool pointLights) =>
        pointLights ? LitFragment.Replace("#version 330\n", "#version 330\n#define POINT_LIGHTS\n") : LitFragment;

    public const string LitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragExtra;

        uniform vec3 lightDir;      // direction the light travels
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;      // start, end
        uniform vec4 pointPos[4];   // xyz, range
        uniform vec4 pointColor[4]; // rgb * intensity
        uniform int pointCount;

        out vec4 finalColor;

        void main()
        {
            vec3 base = fragColor.rgb;
            vec3 color;
            if (fragExtra.w < 0.0)
            {
                color = base;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 toLight = -lightDir;
                // Wrapped diffuse keeps the shadow side soft, the usual look of the genre.
                float diffuse = clamp(dot(n, toLight) * 0.65 + 0.35, 0.0, 1.0);
                vec3 sky = ambient * (0.85 + 0.15 * n.y);
                vec3 viewDir = normalize(cameraPos - fragWorld);
                vec3 h = normalize(toLight + viewDir);
                float spec = pow(max(dot(n, h), 0.0), 8.0 + 56.0 * fragExtra.w) * fragExtra.w;
                vec3 extra = vec3(0.0);
        #ifdef POINT_LIGHTS
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 d = pointPos[i].xyz - fragWorld;
                    float fall = clamp(1.0 - length(d) / pointPos[i].w, 0.0, 1.0);
                    extra += pointColor[i].rgb * fall * fall * max(dot(n, normalize(d)), 0.0);
                }
        #endif
                // The shadow side sits at the ambient level and the lit side at the light's colour,
                // so a white light on a white surface stays white instead of burning out.
                color = base * (mix(sky, lightColor, diffuse) + extra) + lightColor * spec * 0.5;
            }
            color += fragExtra.rgb;
            float dist = length(fragWorld - cameraPos);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog), fragColor.a);
        }
        """;
}
