namespace Vespal.Engine;
