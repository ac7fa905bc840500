namespace Vespal.Game.Tests;
