#version 330

// Lit solid shapes. Per pixel, from the point and the normal interpolated across the face; with
// VERTEX_LIT (shapes a few pixels across, see lit.vs) the corners are lit and the face blends them.
in vec4 fragColor;
#ifndef VERTEX_LIT
in vec3 fragPosition;
in vec3 fragNormal;

#include "shade.glsl"
#endif

out vec4 finalColor;

void main()
{
#ifdef VERTEX_LIT
    finalColor = fragColor;
#else
    finalColor = vec4(shade(normalize(fragNormal), viewFrom(fragPosition), fragColor.rgb), fragColor.a);
#endif
}
