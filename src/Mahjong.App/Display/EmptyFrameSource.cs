using Mahjong.Engine;
using Mahjong.DisplayList;

namespace Mahjong.App.Display;

/// <summary>A frame of nothing but the clear colour.</summary>
internal sealed class EmptyFrameSource : IFrameSource
{
    public void Write(EngineRuntime engine, DisplayListWriter writer)
    {
    }
}
