#version 330
// Runs with Raylib's default vertex shader (it feeds fragTexCoord and fragColor): writes the mask where a
// sprite is opaque enough.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float maskCutoff;
out vec4 finalColor;
void main()
{
    if (texture(texture0, fragTexCoord).a <= maskCutoff) discard;
    finalColor = vec4(1.0);
}
