#version 330
// Analogue screen noise over the picture: film grain, rolling scan lines, horizontal noise bands that
// shift rows sideways, a slow wave distortion and a colour speckle, each scaled by its own amount and
// all by _Intensity (0 leaves the picture as it is). _NoiseTime animates them; it stays below 10000.
// The game's headless renderer runs the same maths in ScreenNoiseShader.cs.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float _Intensity;
uniform float _GrainIntensity;
uniform float _GrainScale;
uniform float _ScanlineIntensity;
uniform float _ScanlineCount;
uniform float _ScanlineSpeed;
uniform float _HorizontalNoiseIntensity;
uniform float _HorizontalNoiseSpeed;
uniform float _DistortionIntensity;
uniform float _ColorNoiseIntensity;
uniform float _NoiseTime;
out vec4 finalColor;

const float BANDS = 48.0;
const float TWO_PI = 6.2831853;

// A hash of whole numbers in 0..1, the same on every GPU (no sine).
float hash(vec3 p)
{
    uvec3 q = uvec3(ivec3(p) + ivec3(65536));
    uint h = q.x * 73856093u ^ q.y * 19349663u ^ q.z * 83492791u;
    h ^= h >> 13u;
    h *= 1274126177u;
    h ^= h >> 16u;
    return float(h & 16777215u) / 16777215.0;
}

void main()
{
    float k = clamp(_Intensity, 0.0, 1.0);
    vec2 size = vec2(textureSize(texture0, 0));
    vec2 uv = fragTexCoord;
    float frame = floor(_NoiseTime * 24.0);

    // Bands: each band of rows gets its own sideways shift, changing as the bands roll.
    float band = floor(uv.y * BANDS + _NoiseTime * _HorizontalNoiseSpeed);
    float bandNoise = hash(vec3(band, frame, 7.0)) - 0.5;
    uv.x += bandNoise * _HorizontalNoiseIntensity * 0.05 * k;
    // A slow wave bends the picture.
    uv.x += sin(uv.y * 24.0 + _NoiseTime * 2.0) * _DistortionIntensity * k;
    uv = clamp(uv, vec2(0.0), vec2(1.0));

    vec4 c = texture(texture0, uv);
    vec2 pixel = floor(uv * size / max(_GrainScale, 0.1));
    float grain = hash(vec3(pixel, frame)) - 0.5;
    vec3 speckle = vec3(hash(vec3(pixel, frame + 1.0)), hash(vec3(pixel, frame + 2.0)), hash(vec3(pixel, frame + 3.0))) - 0.5;
    float line = 0.5 + 0.5 * sin((uv.y * _ScanlineCount + _NoiseTime * _ScanlineSpeed) * TWO_PI);

    vec3 rgb = c.rgb;
    rgb += grain * _GrainIntensity * k;
    rgb += speckle * _ColorNoiseIntensity * k;
    rgb *= 1.0 - _ScanlineIntensity * k * line;
    finalColor = vec4(clamp(rgb, 0.0, 1.0), c.a);
}
