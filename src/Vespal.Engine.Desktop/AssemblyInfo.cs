namespace Vespal.Engine.Desktop;
