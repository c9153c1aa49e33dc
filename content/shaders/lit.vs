#version 330

// Lit solid shapes, drawn in instanced batches. Each instance's model matrix carries its colour
// in the spare fourth row (an affine matrix has 0, 0, 0, 1 there): unpack it, then restore the row.
// Matrices arrive in the world's own (left-handed) frame; mirrorX = -1 turns the world into the
// view's right-handed one here, so no matrix has to be mirrored on the way in. With VERTEX_LIT
// the corners are lit here (see lit.fs).
in vec3 vertexPosition;
in vec3 vertexNormal;
in mat4 instanceTransform;

uniform mat4 mvp;
uniform float mirrorX;
uniform float cappedTube;

out vec4 fragColor;
#ifdef VERTEX_LIT
#include "shade.glsl"
#else
out vec3 fragPosition;
out vec3 fragNormal;
#endif

void main()
{
    mat4 model = instanceTransform;
    fragColor = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
    model[0][3] = 0.0;
    model[1][3] = 0.0;
    model[2][3] = 0.0;
    model[3][3] = 1.0;
    mat3 m = mat3(model);
    vec3 local = vertexPosition;
    vec3 normal;
    if (cappedTube > 0.5)
    {
        // A tube with round caps: a cap's vertex lies beyond y ±1 by its height in diameters, which
        // the tube's length must not stretch; the columns are at right angles, so each scales its part.
        float across = length(m[0]);
        float along = length(m[1]);
        float beyond = max(abs(local.y) - 1.0, 0.0);
        local.y = sign(local.y) * (min(abs(local.y), 1.0) + beyond * across / along);
        normal = m[0] * (vertexNormal.x / across) + m[1] * (vertexNormal.y / along) + m[2] * (vertexNormal.z / length(m[2]));
    }
    else
    {
        // The cofactor matrix turns normals as the inverse transpose does, up to the determinant's
        // scale and sign; normalize removes the scale and the sign keeps mirrored shapes lit outside.
        mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
        normal = cofactor * vertexNormal * sign(dot(m[0], cross(m[1], m[2])));
    }
    vec3 position = vec3(model * vec4(local, 1.0));
    position.x *= mirrorX;
    normal.x *= mirrorX;
#ifdef VERTEX_LIT
    // A shape a few pixels across: lit at its corners, which spares every pixel the lighting and
    // the rasteriser six of the ten values it would blend across each face.
    fragColor.rgb = shade(normalize(normal), viewFrom(position), fragColor.rgb);
#else
    fragPosition = position;
    fragNormal = normalize(normal);
#endif
    gl_Position = mvp * vec4(position, 1.0);
}
