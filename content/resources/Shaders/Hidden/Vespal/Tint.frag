#version 330
// A small full-screen pass to try the pipeline with: mixes the picture towards itself times _Tint
// by _Amount (0 leaves it as it is).
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Tint;
uniform float _Amount;
out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord);
    finalColor = vec4(mix(c.rgb, c.rgb * _Tint.rgb, clamp(_Amount, 0.0, 1.0)), c.a);
}
