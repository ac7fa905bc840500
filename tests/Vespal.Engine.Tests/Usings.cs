namespace Vespal.Engine.Tests;
