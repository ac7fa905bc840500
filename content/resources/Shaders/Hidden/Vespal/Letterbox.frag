#version 330
// Fits the whole source picture into the target without distortion, centred; the bars are opaque
// black. _SrcAspect and _DstAspect are the width / height of the source and of the target.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float _SrcAspect;
uniform float _DstAspect;
out vec4 finalColor;

void main()
{
    vec2 share = vec2(1.0);
    if (_SrcAspect > 0.0 && _DstAspect > 0.0)
        share = _SrcAspect > _DstAspect ? vec2(1.0, _DstAspect / _SrcAspect) : vec2(_SrcAspect / _DstAspect, 1.0);
    vec2 uv = (fragTexCoord - 0.5) / share + 0.5;
    if (any(lessThan(uv, vec2(0.0))) || any(greaterThan(uv, vec2(1.0))))
        finalColor = vec4(0.0, 0.0, 0.0, 1.0);
    else
        finalColor = texture(texture0, uv);
}
