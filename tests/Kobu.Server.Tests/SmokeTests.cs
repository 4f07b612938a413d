/*
 * Shows only that the test runner finds and runs tests.
 */
namespace Kobu.Server.Tests;
public class SmokeTests { [Xunit.Fact] public void Runs() => Xunit.Assert.True(true); }
