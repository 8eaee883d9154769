using Engine.Web;

namespace Kelvane;

/// <summary>An <see cref="EngineDownloadComp"/> fetch has ended (check the request for errors and data).</summary>
public delegate void OnCompeleteEvent(WebRequest www);
