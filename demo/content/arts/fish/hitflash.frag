#version 330
// the fish sprite, pushed toward _FlashColor by _Flash (0: as drawn, 1: a silhouette in the flash colour)
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _FlashColor;
uniform float _Flash;
out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor;
    finalColor = vec4(mix(c.rgb, _FlashColor.rgb, clamp(_Flash, 0.0, 1.0)), c.a);
}
