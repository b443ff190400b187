#version 330
// The UI program: rounded-rect shapes from one quad each, and shape masks.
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
void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragShape = vertexTangent;
    fragOutline = vertexNormal.x;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
