#version 330

// A sun and a sky: wrapped diffuse light so that shadow sides stay soft, a sky-to-ground ambient
// gradient, a gentle highlight, a rim of sky light on the silhouettes and distance haze.
in vec3 fragPosition;
in vec3 fragNormal;
in vec4 fragColor;

uniform vec3 emission;
uniform float glossiness;
uniform vec3 lightDirection;
uniform vec3 lightColor;
uniform vec3 skyAmbient;
uniform vec3 groundAmbient;
uniform vec3 viewPosition;
uniform vec3 hazeColor;
uniform vec2 hazeRange;

out vec4 finalColor;

void main()
{
    vec3 n = normalize(fragNormal);
    vec3 toLight = -normalize(lightDirection);
    vec3 toEye = normalize(viewPosition - fragPosition);

    float wrap = 0.35;
    float diffuse = max((dot(n, toLight) + wrap) / (1.0 + wrap), 0.0);
    vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
    vec3 halfway = normalize(toLight + toEye);
    // Powers by multiplying: pow() is an exp and a log for every pixel on a software GL.
    float facing = max(dot(n, halfway), 0.0);
    float facing2 = facing * facing;
    float facing8 = facing2 * facing2 * facing2 * facing2;
    float highlight = facing8 * facing8 * facing8 * glossiness;
    float edge = 1.0 - max(dot(n, toEye), 0.0);
    float rim = edge * edge * edge * 0.35;

    vec3 base = fragColor.rgb;
    vec3 color = base * (ambient * 0.55 + lightColor * diffuse * 0.72) + lightColor * highlight * 0.6 + skyAmbient * rim * base + emission;

    float distance = length(viewPosition - fragPosition);
    float haze = clamp((distance - hazeRange.x) / (hazeRange.y - hazeRange.x), 0.0, 1.0);
    color = mix(color, hazeColor, haze * 0.75);
    finalColor = vec4(color, fragColor.a);
}
