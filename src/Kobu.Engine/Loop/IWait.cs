namespace Kobu.Engine.Loop;

/// <summary>Something a routine can yield to wait on; asked once per frame whether to keep waiting.</summary>
public interface IWait
{
    bool KeepWaiting(GameTime time);
}
