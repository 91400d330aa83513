// Window tests share one window and never run side by side.
namespace Compline.Window.Tests;

[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<WindowFixture> { }
