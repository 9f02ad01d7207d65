namespace Cradle.Host.Debugging.Reload;

/// <summary>The arguments of one recorded GameDll_Update.</summary>
public readonly record struct FrameArgs(float Time, int Finger1, int Finger2, float X1, float Y1, float X2, float Y2, int Escape);
