#version 330
// The UI program: rounded-rect shapes from one quad each, and shape masks (a batch's, or a quad's own).
// Attribute names are Raylib's, so they bind to the locations the batch buffer feeds.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
in vec4 vertexTangent;
in vec3 vertexNormal;
uniform mat4 mvp;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec4 fragShape;
out float fragOutline;
out vec2 fragMaskHalf;
// Which of the batch's textures the vertex samples (a shape's vertices sample none).
flat out int fragSlot;
void main()
{
    fragSlot = vertexTangent.x > 0.0 ? 0 : int(vertexTangent.y + 0.5);
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragShape = vertexTangent;
    fragOutline = vertexNormal.x;
    fragMaskHalf = vertexNormal.yz;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
