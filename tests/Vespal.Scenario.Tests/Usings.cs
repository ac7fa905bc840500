namespace Vespal.Scenario.Tests;
