namespace Vespal.Game;
