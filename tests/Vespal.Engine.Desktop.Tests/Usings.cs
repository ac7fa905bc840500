namespace Vespal.Engine.Desktop.Tests;
