#version 330
// The UI program's fragments: a rounded rect drawn from its quad, or a textured pixel, then the shape mask.
in vec2 fragTexCoord;
in vec4 fragColor;
in vec4 fragShape;
in float fragOutline;
in vec2 fragMaskHalf;
flat in int fragSlot;
uniform sampler2D texture0;
uniform sampler2D texture1;
uniform sampler2D texture2;
uniform sampler2D texture3;
uniform sampler2D texture4;
uniform sampler2D texture5;
uniform sampler2D texture6;
uniform sampler2D texture7;
uniform vec4 colDiffuse;
uniform int maskOn;
uniform sampler2D maskTex;
uniform vec2 maskOrigin;
uniform vec2 maskAxisX;
uniform vec2 maskAxisY;
uniform vec2 maskSize;
uniform float maskRadius;
uniform int maskUseTex;
uniform vec4 maskUv;
uniform int maskPremultiplied;
out vec4 finalColor;
float box(vec2 p, vec2 hs, float r)
{
    vec2 q = abs(p) - (hs - vec2(r));
    return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
}
// The batch's texture the vertex names; sampled at level 0 as every texture has only that one.
vec4 sampled(vec2 uv)
{
    if (fragSlot == 0) return textureLod(texture0, uv, 0.0);
    if (fragSlot == 1) return textureLod(texture1, uv, 0.0);
    if (fragSlot == 2) return textureLod(texture2, uv, 0.0);
    if (fragSlot == 3) return textureLod(texture3, uv, 0.0);
    if (fragSlot == 4) return textureLod(texture4, uv, 0.0);
    if (fragSlot == 5) return textureLod(texture5, uv, 0.0);
    if (fragSlot == 6) return textureLod(texture6, uv, 0.0);
    return textureLod(texture7, uv, 0.0);
}
void main()
{
    vec4 c;
    if (fragShape.x > 0.0)
    {
        // A rounded rect: uv is the point from its centre in pixels; the edge fades over the feather.
        float f = max(fragShape.w, 0.001);
        float d = box(fragTexCoord, fragShape.xy, fragShape.z);
        float a = clamp(0.5 - d / f, 0.0, 1.0);
        if (fragOutline > 0.0) a *= clamp(0.5 + (d + fragOutline) / f, 0.0, 1.0);
        c = vec4(fragColor.rgb, fragColor.a * a);
    }
    else
    {
        c = sampled(fragTexCoord) * colDiffuse * fragColor;
        if (fragShape.x < -0.5)
        {
            // The quad's own rounded mask: zw is the point from its centre, the outline its radius.
            float a = clamp(0.5 - box(fragShape.zw, fragMaskHalf, fragOutline), 0.0, 1.0);
            c = maskPremultiplied == 1 ? c * a : vec4(c.rgb, c.a * a);
        }
    }
    if (maskOn == 1)
    {
        // gl_FragCoord counts from the bottom-left like our pixels do.
        vec2 p = gl_FragCoord.xy - maskOrigin;
        vec2 local = vec2(dot(p, maskAxisX), dot(p, maskAxisY));
        vec2 hs = maskSize * 0.5;
        float a = clamp(0.5 - box(local - hs, hs, maskRadius), 0.0, 1.0);
        if (maskUseTex == 1) a *= texture(maskTex, mix(maskUv.xy, maskUv.zw, clamp(local / maskSize, 0.0, 1.0))).a;
        // A premultiplied source fades by scaling its colour too.
        c = maskPremultiplied == 1 ? c * a : vec4(c.rgb, c.a * a);
    }
    finalColor = c;
}
