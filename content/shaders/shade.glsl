// A sun and a sky: wrapped diffuse light so that shadow sides stay soft, a sky-to-ground ambient
// gradient, a gentle highlight, a rim of sky light on the silhouettes and distance haze. Shared by
// the per-pixel path (lit.fs) and the per-vertex one (lit.vs with VERTEX_LIT).
uniform vec3 emission;
uniform float glossiness;
uniform vec3 lightDirection;
uniform vec3 lightColor;
uniform vec3 skyAmbient;
uniform vec3 groundAmbient;
uniform vec3 viewPosition;
uniform vec3 hazeColor;
uniform vec2 hazeRange;

// What the light at a point depends on besides its normal: the unit vector to the eye, the half
// vector between the light and the eye, and how much of the light the haze leaves.
struct View
{
    vec3 toEye;
    vec3 halfway;
    float hazeLeft;
};

View viewFrom(vec3 position)
{
    View view;
    view.toEye = normalize(viewPosition - position);
    view.halfway = normalize(view.toEye - normalize(lightDirection));
    float distance = length(viewPosition - position);
    view.hazeLeft = 1.0 - clamp((distance - hazeRange.x) / (hazeRange.y - hazeRange.x), 0.0, 1.0) * 0.75;
    return view;
}

// The colour of a surface of that base colour with that unit normal, seen as the view says.
vec3 shade(vec3 n, View view, vec3 base)
{
    vec3 toLight = -normalize(lightDirection);
    float wrap = 0.35;
    float diffuse = max((dot(n, toLight) + wrap) / (1.0 + wrap), 0.0);
    vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
    // Powers by multiplying: pow() is an exp and a log for every pixel on a software GL.
    float facing = max(dot(n, view.halfway), 0.0);
    float facing2 = facing * facing;
    float facing8 = facing2 * facing2 * facing2 * facing2;
    float highlight = facing8 * facing8 * facing8 * glossiness;
    float edge = 1.0 - max(dot(n, view.toEye), 0.0);
    float rim = edge * edge * edge * 0.35;

    vec3 color = base * (ambient * 0.55 + lightColor * diffuse * 0.72) + lightColor * highlight * 0.6 + skyAmbient * rim * base + emission;
    return mix(hazeColor, color, view.hazeLeft);
}
