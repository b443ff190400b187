# A shared room link of a sample person: their avatar in their room, their studio, their intro and the touch
# marker; a touch wins acorns, then following them.
#! after first-start.story
#! args --link user/sample-03
timeout 90
wait-scene 05 World
wait-text Visit the room
wait-screen MyRoom View
tap-text Visit the room
wait-log room/visit
wait-text Petal Works
wait-screen OtherRoom View
wait-still
shot visit.png
tap-name touch
wait-log room/touch
wait-text Touches today 1/10
wait-still
shot touch-result.png
tap-text OK
wait-still
tap-name Follow
wait-text You're now following them!
wait-still
tap-text OK
wait-still
tap-name StudioBuilding
wait-text Item sets
wait-screen Studio View
wait-still
quit
