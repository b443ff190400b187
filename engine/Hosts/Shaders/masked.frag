#version 330
// Runs with Raylib's default vertex shader. The mask buffer is sampled at the fragment's own pixel: it shares
// the target's size and mapping.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform sampler2D maskTexture;
uniform float maskInside;
out vec4 finalColor;
void main()
{
    float m = texture(maskTexture, gl_FragCoord.xy / vec2(textureSize(maskTexture, 0))).a;
    if ((m > 0.5) != (maskInside > 0.5)) discard;
    finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
}
