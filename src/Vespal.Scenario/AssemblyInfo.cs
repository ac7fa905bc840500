namespace Vespal.Scenario;
