#version 330
// a light band scrolling across the sprite's own region of its atlas
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _FlowlightColor;
uniform float _MoveSpeed;
uniform float _Width;
uniform float _WidthRate;
uniform float _XOffset;
uniform float _Time;
out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor;
    float u = (fragTexCoord.x - _XOffset) / max(_WidthRate, 0.0001);
    float band = fract(_Time * _MoveSpeed * 0.25) * 2.0 - 0.5;
    float glow = max(0.0, 1.0 - abs(u - band) / max(_Width * 0.15, 0.001));
    finalColor = vec4(c.rgb + _FlowlightColor.rgb * glow * c.a, c.a);
}
