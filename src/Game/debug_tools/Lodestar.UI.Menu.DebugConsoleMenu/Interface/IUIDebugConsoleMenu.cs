using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.UI.Foundation.Interface;

namespace Lodestar.UI.Menu.DebugConsoleMenu.Interface;

/// <summary>The console of the last error and exception messages of the log; a row's tap shows its stack trace.</summary>
public interface IUIDebugConsoleMenu : IUIRootController
{
}

[ContentType("uiDebugConsoleMenuReference")]
public sealed class UIDebugConsoleMenuReference : ComponentReference<IUIDebugConsoleMenu>
{
}
