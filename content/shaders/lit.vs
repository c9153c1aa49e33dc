#version 330

// Lit solid shapes, drawn in instanced batches. Each instance's model matrix carries its colour
// in the spare fourth row (an affine matrix has 0, 0, 0, 1 there): unpack it, then restore the row.
// Matrices arrive in the world's own (left-handed) frame; mirrorX = -1 turns the world into the
// view's right-handed one here, so no matrix has to be mirrored on the way in.
in vec3 vertexPosition;
in vec3 vertexNormal;
in mat4 instanceTransform;

uniform mat4 mvp;
uniform float mirrorX;

out vec3 fragPosition;
out vec3 fragNormal;
out vec4 fragColor;

void main()
{
    mat4 model = instanceTransform;
    fragColor = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
    model[0][3] = 0.0;
    model[1][3] = 0.0;
    model[2][3] = 0.0;
    model[3][3] = 1.0;
    vec3 position = vec3(model * vec4(vertexPosition, 1.0));
    // The cofactor matrix turns normals as the inverse transpose does, up to the determinant's
    // scale and sign; normalize removes the scale and the sign keeps mirrored shapes lit outside.
    mat3 m = mat3(model);
    mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
    vec3 normal = cofactor * vertexNormal * sign(dot(m[0], cross(m[1], m[2])));
    position.x *= mirrorX;
    normal.x *= mirrorX;
    fragPosition = position;
    fragNormal = normalize(normal);
    gl_Position = mvp * vec4(position, 1.0);
}
