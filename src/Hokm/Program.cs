System.Console.WriteLine("hokm");
