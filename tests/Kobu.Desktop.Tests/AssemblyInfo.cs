using Kobu.Desktop.Tests.Harness;

[assembly: AssemblyFixture(typeof(DisplayFixture))]
