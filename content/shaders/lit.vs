#version 330

// Lit solid shapes, drawn in instanced batches. Each instance's model matrix carries its colour
// in the spare fourth row (an affine matrix has 0, 0, 0, 1 there): unpack it, then restore the row.
in vec3 vertexPosition;
in vec3 vertexNormal;
in mat4 instanceTransform;

uniform mat4 mvp;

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
    fragPosition = vec3(model * vec4(vertexPosition, 1.0));
    fragNormal = normalize(transpose(inverse(mat3(model))) * vertexNormal);
    gl_Position = mvp * model * vec4(vertexPosition, 1.0);
}
