# A shared room link of a sample person: their avatar in their room, their studio, their intro and the touch
# marker; a touch wins acorns, then following them.
#! after first-start.story
#! args --link user/sample-03
timeout 90
wait-scene 05 World
wait-text Visit the room
tap-text Visit the room
wait-log room/visit
wait-text Petal Works
wait 2.5
shot visit.png
tap-name touch
wait-log room/touch
wait-text Touches today 1/10
wait 0.8
shot touch-result.png
tap-text OK
wait 0.6
tap-name Follow
wait-text You're now following them!
wait 0.6
tap-text OK
wait 0.6
tap-name StudioBuilding
wait-text Item sets
wait 0.5
quit
