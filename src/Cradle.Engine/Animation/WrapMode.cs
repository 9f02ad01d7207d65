namespace Cradle.Engine.Animation;

/// <summary>What a clip does past its end: loop, stop, hold the last frame, or bounce.</summary>
public enum WrapMode
{
    Loop,
    Once,
    ClampForever,
    PingPong,
}
