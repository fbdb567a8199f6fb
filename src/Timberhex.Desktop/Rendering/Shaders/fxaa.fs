#version 330

// Edge smoothing after the fact, for drivers whose multisampling does nothing (a software renderer under a
// virtual display): where the brightness changes sharply around a pixel, blend along the edge's direction,
// and keep the wider blend only when it stays within the brightness of the neighbourhood. The neighbours are
// fetched whole texels (no filtering), which a software renderer does far quicker than filtered samples.
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform vec2 texel;          // one pixel in texture coordinates

out vec4 finalColor;

float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

void main()
{
    vec2 uv = fragTexCoord;
    // The picture is the window's size and shown flipped back upright, so a pixel's own place is its texel.
    ivec2 p = ivec2(gl_FragCoord.xy);
    ivec2 size = textureSize(texture0, 0);
    vec3 centre = texelFetch(texture0, p, 0).rgb;
    float lc = luma(centre);
    float lnw = luma(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), size - 1), 0).rgb);
    float lne = luma(texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), size - 1), 0).rgb);
    float lsw = luma(texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), size - 1), 0).rgb);
    float lse = luma(texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), size - 1), 0).rgb);
    float lo = min(lc, min(min(lnw, lne), min(lsw, lse)));
    float hi = max(lc, max(max(lnw, lne), max(lsw, lse)));
    if (hi - lo < max(0.04, hi * 0.12))
    {
        finalColor = vec4(centre, 1.0);
        return;
    }
    // Across the steepest change: the edge runs perpendicular to it.
    vec2 along = vec2((lsw + lse) - (lnw + lne), (lnw + lsw) - (lne + lse));
    float damp = max((lnw + lne + lsw + lse) * 0.03, 1.0 / 128.0);
    float scale = 1.0 / (min(abs(along.x), abs(along.y)) + damp);
    along = clamp(along * scale, vec2(-6.0), vec2(6.0)) * texel;
    vec3 near = 0.5 * (texture(texture0, uv - along / 6.0).rgb + texture(texture0, uv + along / 6.0).rgb);
    vec3 wide = 0.5 * near + 0.25 * (texture(texture0, uv - along * 0.5).rgb + texture(texture0, uv + along * 0.5).rgb);
    float lw = luma(wide);
    finalColor = vec4((lw < lo || lw > hi) ? near : wide, 1.0);
}
