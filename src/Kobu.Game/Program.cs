System.Console.WriteLine("Kobu");
