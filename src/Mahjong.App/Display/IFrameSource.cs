using Mahjong.DisplayList;
using Mahjong.Engine;

namespace Mahjong.App.Display;

/// <summary>Writes what the engine shows after a frame into the page's encoding.</summary>
internal interface IFrameSource
{
    void Write(EngineRuntime engine, DisplayListWriter writer);

    /// <summary>False when the engine knows nothing shown has changed since the last <see cref="Write"/>.</summary>
    bool MayHaveChanged(EngineRuntime engine) => true;
}
