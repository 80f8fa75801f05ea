#version 330

// Folds the camera's image into mirrored wedges around the screen centre.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec2 resolution;
uniform float segments;

out vec4 finalColor;

const float TAU = 6.28318530718;

void main()
{
    // Measured in screen heights, so the wedges keep their angle on any window shape.
    vec2 aspect = vec2(resolution.x / max(resolution.y, 1.0), 1.0);
    vec2 p = (fragTexCoord - 0.5) * aspect;
    float wedge = TAU / max(segments, 1.0);
    float a = mod(atan(p.y, p.x), wedge);
    // Each wedge is mirrored about its middle, so neighbours meet without a seam.
    a = abs(a - wedge * 0.5);
    vec2 q = length(p) * vec2(cos(a), sin(a)) / aspect + 0.5;
    finalColor = texture(texture0, clamp(q, 0.0, 1.0)) * colDiffuse * fragColor;
}
