// The bending card. The card is a flat grid in the x-z plane (y up from the table), 0.._PosXMax across
// and 0.._PosZMax along. One bend at a time rolls the card up from an edge around a cylinder of radius
// at most _Radius, bent by _PosX (from the left edge), _Pos_X (from the right), _PosZ (from the near
// edge) or _Pos_Z (from the far edge). The amounts run from 0 to the end value (3 by default), which
// brings the fold three fifths across. The rolled part shows its underside, the face _SecTex; past half
// a turn it lies flat on top. _PosHeight scales how far lifted parts rise towards the viewer. _Lerp
// turns the whole card over about its middle, from the back (_MainTex) to the face.
#shader vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
uniform float _Radius;
uniform float _PosHeight;
uniform float _PosXMax;
uniform float _PosZMax;
uniform float _PosX;
uniform float _Pos_X;
uniform float _PosZ;
uniform float _Pos_Z;
uniform float _Lerp;
out vec2 fragTexCoord;
out vec4 fragColor;
out float facing;
out float sideways;

const float PI = 3.14159265;

// How far into the card the fold has come for a bend amount: the end value of 3 takes it three
// fifths across, so the whole drag shows more and more of the lifted part.
float travel(float amount, float size)
{
    return amount * size / 5.0;
}

// Rolls the coordinate u (measured from the peeled edge) round a cylinder standing at u = line.
// Gives the new u, the height above the table and the cosine of the surface's tilt. The fold is
// never looser than a third of the rolled length, so from the first movement the edge lies back over the
// card face up, inside the card's outline, instead of standing on end.
vec3 roll(float u, float line, float radius)
{
    if (line <= 0.0 || u >= line)
        return vec3(u, 0.0, 1.0);
    float r = min(radius, line / (3.0 * PI));
    float s = line - u;
    float theta = s / r;
    if (theta < PI)
        return vec3(line - r * sin(theta), r * (1.0 - cos(theta)), cos(theta));
    return vec3(line + (s - PI * r), 2.0 * r, -1.0);
}

void main()
{
    vec3 p = vertexPosition;
    float r = max(_Radius, 0.05);
    vec3 rolled = vec3(p.x, 0.0, 1.0);
    sideways = 1.0;
    if (_PosX > 0.0) {
        rolled = roll(p.x, travel(_PosX, _PosXMax), r);
        p.x = rolled.x;
    } else if (_Pos_X > 0.0) {
        rolled = roll(_PosXMax - p.x, travel(_Pos_X, _PosXMax), r);
        p.x = _PosXMax - rolled.x;
    } else if (_PosZ > 0.0) {
        rolled = roll(p.z, travel(_PosZ, _PosZMax), r);
        p.z = rolled.x;
        sideways = 0.0;
    } else if (_Pos_Z > 0.0) {
        rolled = roll(_PosZMax - p.z, travel(_Pos_Z, _PosZMax), r);
        p.z = _PosZMax - rolled.x;
        sideways = 0.0;
    }
    float lift = rolled.y * _PosHeight;
    facing = rolled.z;

    // The turn-over: the card spins about its middle line, one half rising as the other sinks.
    if (_Lerp > 0.0) {
        float a = PI * clamp(_Lerp, 0.0, 1.0);
        float across = p.x - _PosXMax * 0.5;
        p.x = _PosXMax * 0.5 + across * cos(a);
        lift -= across * sin(a) * 0.35;
        facing = cos(a);
        sideways = 1.0;
    }

    // Nearer parts look larger: spread them from the card's centre. A bent flap spreads less, so it
    // stays over the card's outline.
    vec2 centre = vec2(_PosXMax, _PosZMax) * 0.5;
    p.xz = centre + (p.xz - centre) * (1.0 + lift * (_Lerp > 0.0 ? 0.05 : 0.02));
    p.y = lift;

    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(p, 1.0);
}

#shader fragment
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
in float facing;
in float sideways;
uniform sampler2D texture0;
uniform sampler2D _SecTex;
uniform vec4 colDiffuse;
out vec4 finalColor;

void main()
{
    vec4 c;
    if (facing < 0.0) {
        // The underside reads mirrored across the line the card turned about.
        vec2 uv = sideways > 0.5 ? vec2(1.0 - fragTexCoord.x, fragTexCoord.y) : vec2(fragTexCoord.x, 1.0 - fragTexCoord.y);
        c = texture(_SecTex, uv);
    } else {
        c = texture(texture0, fragTexCoord);
    }
    // Surfaces tilted away from the light are a little darker.
    float light = 0.7 + 0.3 * abs(facing);
    if (c.a < 0.01)
        discard;
    finalColor = vec4(c.rgb * light, c.a) * colDiffuse * fragColor;
}
