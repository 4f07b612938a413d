var app = Microsoft.AspNetCore.Builder.WebApplication.Create(args); app.MapGet("/health", () => "ok"); app.Run();
