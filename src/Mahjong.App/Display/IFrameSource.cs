using Mahjong.Engine;
using Mahjong.DisplayList;

namespace Mahjong.App.Display;

/// <summary>Writes what the engine shows after a frame into the page's encoding.</summary>
internal interface IFrameSource
{
    void Write(EngineRuntime engine, DisplayListWriter writer);
}
