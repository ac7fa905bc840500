namespace Vespal.Desktop.Tests;
