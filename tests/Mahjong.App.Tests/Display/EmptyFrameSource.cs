using Mahjong.App.Display;
using Mahjong.DisplayList;
using Mahjong.Engine;

namespace Mahjong.App.Tests.Display;

/// <summary>A frame of nothing but the clear colour.</summary>
internal sealed class EmptyFrameSource : IFrameSource
{
    public void Write(EngineRuntime engine, DisplayListWriter writer)
    {
    }
}
