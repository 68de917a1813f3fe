namespace Engine.Platform;

/// <summary>Where input comes from: the window, or a script in headless runs.</summary>
public interface IInputSource
{
    InputSample Sample(int frame);
}
